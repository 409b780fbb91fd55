using System.Diagnostics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;
using Microsoft.Data.Sqlite;

namespace CurveKick.Game.Tests.Profile;

/// <summary>The data folder between processes: one copy of the game at a time, side files of another user.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ck-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static Process StartChild(ProcessStartInfo start)
    {
        var child = Process.Start(start) ?? throw new InvalidOperationException("Child did not start.");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsRefusedUntilTheFirstEnds()
    {
        using var first = StartChild(ChildProcess.Start(DataFolderChild.LockMode, _dir));
        Assert.Equal("locked", first.StandardOutput.ReadLine());

        // (The game's own refusal is in the desktop's tests: DataFolderGameTests.)
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));

        // A copy that dies, however it dies, lets go.
        first.Kill();
        Assert.True(first.WaitForExit(10_000));
        using var mine = DataFolderLock.Acquire(_dir);
        Assert.True(mine.IsHeld);
    }

    [Fact]
    public void SideFilesOfAnotherUserLeaveTheProgressInPlaceUntilTheyAreFixed()
    {
        if (OperatingSystem.IsWindows()) return;
        // A run killed in the middle leaves its -wal and -shm files behind, the last coins in the -wal.
        using (var store = SqliteSettingsStore.OpenInDirectory(_dir, new CurveKick.Engine.Log())) store.SetInt(CoinManager.PLAYER_COINS_COUNT, 50);
        SqliteConnection.ClearAllPools();
        LeaveSideFiles();
        var wal = Path.Combine(_dir, "settings.db-wal");
        var shm = Path.Combine(_dir, "settings.db-shm");
        Assert.True(File.Exists(wal) && File.Exists(shm));

        bool root = Environment.UserName == "root";
        var start = ChildProcess.Start(DataFolderChild.StoreMode, _dir);
        if (root)
        {
            // The player's own files, and side files left by a run as root.
            if (!File.Exists("/usr/bin/setpriv")) return;
            Chown("65534:65534", _dir, Path.Combine(_dir, "settings.db"));
            var args = start.ArgumentList.ToArray();
            start.ArgumentList.Clear();
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", start.FileName }.Concat(args)) start.ArgumentList.Add(a);
            start.FileName = "/usr/bin/setpriv";
            start.Environment["HOME"] = Path.GetTempPath();
        }
        else
        {
            File.SetUnixFileMode(wal, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            File.SetUnixFileMode(shm, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        var walBefore = File.ReadAllBytes(wal);

        using var child = StartChild(start);
        Assert.Equal($"open {StoreHealth.Held} 100", child.StandardOutput.ReadLine());
        Assert.Equal($"set {StoreHealth.Held} 105", child.StandardOutput.ReadLine());
        Assert.Contains(root ? "belongs to another user" : "another user", child.StandardOutput.ReadLine());
        Assert.Equal(walBefore, File.ReadAllBytes(wal));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));

        // Fixed by hand while the game runs: the held coins reach the file.
        if (root) Chown("65534:65534", wal, shm);
        else foreach (var f in new[] { wal, shm }) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        child.StandardInput.WriteLine("go");
        Assert.Equal($"save {StoreHealth.Healthy}", child.StandardOutput.ReadLine());
        Assert.True(child.WaitForExit(30_000));
        Assert.Equal(0, child.ExitCode);

        using var again = SqliteSettingsStore.OpenInDirectory(_dir, new CurveKick.Engine.Log());
        Assert.Equal(105, again.GetInt(CoinManager.PLAYER_COINS_COUNT));
    }

    /// <summary>Sets the coins to 100 in the write-ahead log only and keeps the files as they are while the connection is open, as a killed run leaves them.</summary>
    private void LeaveSideFiles()
    {
        var db = Path.Combine(_dir, "settings.db");
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA wal_autocheckpoint=0; UPDATE settings SET value = 100 WHERE key = 'player_coins_count';";
            cmd.ExecuteNonQuery();
        }
        File.Copy(db + "-wal", db + "-wal.kept");
        File.Copy(db + "-shm", db + "-shm.kept");
        File.Copy(db, db + ".kept");
        c.Close();
        SqliteConnection.ClearAllPools();
        foreach (var f in new[] { db, db + "-wal", db + "-shm" }) { File.Delete(f); File.Move(f + ".kept", f); }
    }

    private static void Chown(string owner, params string[] paths)
    {
        var start = new ProcessStartInfo("chown") { UseShellExecute = false };
        start.ArgumentList.Add(owner);
        foreach (var p in paths) start.ArgumentList.Add(p);
        using var p2 = Process.Start(start)!;
        p2.WaitForExit();
        Assert.Equal(0, p2.ExitCode);
    }
}
