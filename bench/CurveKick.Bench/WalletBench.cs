/*
 * Times 10,000 one-coin wallet updates through the profile model, with a world whose settings live
 * in a database in a temporary directory. Run binds the model, warms it up, times the updates and
 * then reads the balance straight from the store. It returns 0 only if the time limit is kept and
 * the balance is right.
 */
using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;

namespace CurveKick.Bench;

/// <summary>Wallet updates on a real settings database: each one reloads and saves the profile.</summary>
public static class WalletBench
{
    public const int Updates = 10_000;
    public const double MaxSeconds = 2.0;

    public static int Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ck-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqliteSettingsStore.OpenInDirectory(dir, new Log());
            using var world = new World(new WorldOptions { Settings = store });
            var model = new UserProfileModel(new UserProfileRepository(new UserProfileStorage(new SettingsStorage())));
            model.Bind();
            for (int i = 0; i < 200; i++) model.UpdateWallet<CoinCurrency>(1); // warm-up

            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Updates; i++) model.UpdateWallet<CoinCurrency>(1);
            double seconds = sw.Elapsed.TotalSeconds;

            // Warm-up coins count too: 200 + 10,000 = 10,200. The exact match relies on the new
            // directory, since a balance left by an earlier run would be added on top.
            bool stored = store.GetInt(CoinManager.PLAYER_COINS_COUNT) == Updates + 200;
            bool ok = seconds <= MaxSeconds && stored;
            Console.WriteLine($"wallet: {Updates:N0} UpdateWallet<CoinCurrency> in {seconds:F3} s " +
                              $"({Updates / seconds:N0}/s, need <= {MaxSeconds} s){(stored ? "" : ", balance NOT stored")} -> {(ok ? "PASS" : "FAIL")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
