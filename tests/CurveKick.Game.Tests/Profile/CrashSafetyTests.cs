/*
 * Starts a child process that applies numbered coin updates to a settings store, kills it partway,
 * and reopens the store here to compare the balance with sums worked out beforehand. RunAndKill
 * returns the last update number the child reported, and that number is the index into the sums.
 * The same directory is then read through the store, through the profile layer and, once the store
 * is disposed, by SQLite's own integrity check.
 */
using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;
using Microsoft.Data.Sqlite;

namespace CurveKick.Game.Tests.Profile;

/// <summary>A process killed with SIGKILL in the middle of wallet updates loses nothing but the update in flight.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Updates = 1000;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ck-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task TheStoredBalanceIsAlwaysThatOfAPrefixOfTheUpdates()
    {
        // prefix[n] is the balance after the first n updates, so prefix[0] is 0 and the array
        // needs one slot more than there are updates.
        var prefix = new float[Updates + 1];
        for (int i = 0; i < Updates; i++) prefix[i + 1] = prefix[i] + CrashChild.Amount(i);

        var random = new Random(20260504);
        for (int run = 0; run < 5; run++)
        {
            var dir = Path.Combine(_root, "run" + run);
            // The upper bound of Next is exclusive, so killAfter is 1 to 949. At least 51 updates
            // are then left for the kill to land in before the child finishes.
            int killAfter = random.Next(1, Updates - 50);
            int reported = RunAndKill(dir, killAfter);
            // The upper limit also keeps prefix[reported + 1] inside the array.
            Assert.InRange(reported, killAfter, Updates - 1);

            var log = new Log();
            using (var store = SqliteSettingsStore.OpenInDirectory(dir, log))
            {
                Assert.DoesNotContain(log.Recent, e => e.Level >= LogLevel.Warning);
                // The default of -1 tells a missing key from a stored balance of 0.
                int coins = store.GetInt(CoinManager.PLAYER_COINS_COUNT, -1);
                // Every update that returned is stored; at most the one in flight got in as well.
                Assert.True(coins == (int)prefix[reported] || coins == (int)prefix[reported + 1],
                    $"run {run}: stored {coins}, {reported} updates returned ({prefix[reported]} / {prefix[reported + 1]})");

                // SettingsStorage is given no store. It reaches this one through the world, which
                // must therefore exist before Read.
                using var world = new World(new WorldOptions { Settings = store });
                var profile = await new SettingsStorage().Read(); // completes within the call
                Assert.Equal(coins, profile.Inventory.Currencies[0].Amount);
                Assert.Equal(("default_skin_id", 0f), (profile.Data.SkinId, profile.Inventory.Currencies[2].Amount));
            }
            Assert.Equal("ok", IntegrityCheck(Path.Combine(dir, SqliteSettingsStore.DefaultFileName)));
        }
    }

    // Starts the child, kills it (SIGKILL) once it has reported killAfter finished updates, and returns the last number it reported.
    private static int RunAndKill(string dir, int killAfter)
    {
        var start = ChildProcess.Start(CrashChild.Mode, dir, Updates.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var child = Process.Start(start) ?? throw new InvalidOperationException("Child did not start.");
        // Error output is drained and dropped, because a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        int reported = 0;
        bool killed = false;
        string? line;
        // Reading goes on after the kill until the stream ends, because lines already in the pipe
        // are finished updates too. With killAfter 300 and lines up to 304 waiting, the result is
        // 304.
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line is "ready" or "done") continue;
            reported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            if (!killed && reported >= killAfter)
            {
                child.Kill(); // SIGKILL on Unix
                killed = true;
            }
        }
        Assert.True(child.WaitForExit(10_000));
        Assert.True(killed, "the child finished before it was killed");
        Assert.NotEqual(0, child.ExitCode);
        return reported;
    }

    private static string IntegrityCheck(string path)
    {
        // Without pooling the file is closed with the connection, so Dispose can delete the
        // directory. Read-only mode keeps the check from creating a missing database.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return (string)cmd.ExecuteScalar()!;
    }
}
