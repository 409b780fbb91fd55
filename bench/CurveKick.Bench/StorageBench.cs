/*
 * Measures how fast the settings store writes and reads ints on a database in a fresh temporary
 * directory. Run warms the store up, times the writes and then the reads, and turns both rates
 * into a result of 0 or 1. The writes come first so that the reads find all 16 keys filled.
 */
using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;

namespace CurveKick.Bench;

/// <summary>Settings store throughput on a real database file: int writes and reads per second.</summary>
public static class StorageBench
{
    public const double MinWritesPerSecond = 20_000;
    public const double MinReadsPerSecond = 100_000;

    public static int Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ck-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqliteSettingsStore.OpenInDirectory(dir, new Log());
            const int keys = 16, writes = 50_000, reads = 200_000;
            for (int i = 0; i < 2_000; i++) store.SetInt("k" + (i % keys), i); // warm-up
            // Built ahead of the timing, so that the loops don't pay for joining strings.
            var names = new string[keys];
            for (int i = 0; i < keys; i++) names[i] = "k" + i;

            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++) store.SetInt(names[i % keys], i); // every write changes its value
            double writeRate = writes / sw.Elapsed.TotalSeconds;

            long sum = 0;
            sw.Restart();
            for (int i = 0; i < reads; i++) sum += store.GetInt(names[i % keys]);
            double readRate = reads / sw.Elapsed.TotalSeconds;

            // The last 16 writes leave 49,984 to 49,999 in the keys, so a sum of zero would mean
            // the reads returned nothing stored.
            bool ok = writeRate >= MinWritesPerSecond && readRate >= MinReadsPerSecond && sum > 0;
            Console.WriteLine($"storage: {writeRate:N0} int writes/s (need {MinWritesPerSecond:N0}), " +
                              $"{readRate:N0} int reads/s (need {MinReadsPerSecond:N0}) -> {(ok ? "PASS" : "FAIL")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
