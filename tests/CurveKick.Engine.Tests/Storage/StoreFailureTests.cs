/*
 * Checks how the store treats a player's progress when its file fails: full disk, read-only
 * folder, lock, damage or no access at all. Failures are made for real on a SmallDisk where one
 * can be mounted, and otherwise injected through a callback that is asked before a store step and
 * returns an exception or null. The usual path is WriteProgress, a failure, play on a Held store,
 * recovery, Save, and AssertProgress with a fresh store. Two cases end differently: damage moves
 * the file aside, and an unreadable file is never written.
 */
using CurveKick.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CurveKick.Engine.Tests.Storage;

/// <summary>
/// Only a damaged file is moved aside; every other failure leaves the player's file as it is, plays
/// on with what it holds and writes the held changes once the file takes them again.
/// </summary>
public sealed class StoreFailureTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Writes the progress the tests start from: level 41, 350 coins, skin "striker". Clearing the
    /// pools drops idle connections that could otherwise keep the file open.
    /// </summary>
    private static void WriteProgress(string folder)
    {
        using var s = SqliteSettingsStore.OpenInDirectory(folder, new Log());
        s.SetInt("LastCompletedLevel", 41);
        s.SetInt("player_coins_count", 350);
        s.SetString("current_skin", "striker");
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Opens a new store with no injected fault, so held values in the tested store cannot hide a
    /// missing write. The skin must still be "striker", whatever the test did in between.
    /// </summary>
    private static void AssertProgress(string folder, int level, int coins)
    {
        using var s = SqliteSettingsStore.OpenInDirectory(folder, new Log());
        Assert.Equal(StoreHealth.Healthy, s.Health);
        Assert.Equal((level, coins, "striker"), (s.GetInt("LastCompletedLevel"), s.GetInt("player_coins_count"), s.GetString("current_skin")));
    }

    /// <summary>
    /// Does nothing on Windows, where Unix file modes are not supported.
    /// </summary>
    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>Databases in the folder, without the side files a reader may start.</summary>
    private static string[] FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName)
            .Where(n => n!.StartsWith("settings.db", StringComparison.Ordinal) && !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal))
            .Order().ToArray()!;

    [Theory]
    [InlineData(13, "the disk is full")]                 // SQLITE_FULL
    [InlineData(10, "the disk could not be written")]    // SQLITE_IOERR
    [InlineData(14, "cannot be opened")]                 // SQLITE_CANTOPEN: side files of another user
    [InlineData(8, "read-only")]                         // SQLITE_READONLY
    [InlineData(5, "another program")]                   // SQLITE_BUSY
    public void AFileThatCannotBeOpenedForWritingIsKeptReadAndWrittenLater(int code, string said)
    {
        WriteProgress(_dir.Path);
        var before = File.ReadAllBytes(_dir.File("settings.db"));
        bool failing = true;
        // Only the Open step fails, so the store can still view the existing file and read
        // progress from it. The lambda captures the flag, so clearing it later ends the fault for
        // the same store.
        var store = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log,
            step => failing && step == StoreStep.Open ? new SqliteException("injected", code) : null);
        using (store)
        {
            Assert.Equal(StoreHealth.Held, store.Health);
            Assert.Null(store.MovedAsidePath);
            Assert.Contains(said, store.Problem);
            // No second database may appear beside the first, neither a moved one nor a fresh one.
            Assert.Equal(new[] { "settings.db" }, FilesIn(_dir.Path));
            Assert.Equal(before, File.ReadAllBytes(_dir.File("settings.db")));

            // The progress is played on; a level result is held and reads back at once.
            Assert.Equal(41, store.GetInt("LastCompletedLevel"));
            store.SetInt("LastCompletedLevel", 42);
            // Reads 350 from the file and holds 370. Later reads must prefer the held value to the
            // one on disk.
            store.SetInt("player_coins_count", store.GetInt("player_coins_count") + 20);
            // A deletion is held like a write: the file still has the key, but HasKey has to say
            // no.
            store.DeleteKey("current_skin");
            Assert.Equal((42, 370, false), (store.GetInt("LastCompletedLevel"), store.GetInt("player_coins_count"), store.HasKey("current_skin")));
            // A Save while the fault lasts must neither throw nor drop what is held.
            store.Save();
            Assert.Equal(StoreHealth.Held, store.Health);

            failing = false;
            // Taken before the recovering Save, which must change Version as the held changes go
            // through.
            int version = store.Version;
            store.Save();
            Assert.Equal(StoreHealth.Healthy, store.Health);
            Assert.Null(store.Problem);
            Assert.NotEqual(version, store.Version);
            // Puts the deleted skin back, now on a healthy store, because AssertProgress expects
            // it.
            store.SetString("current_skin", "striker");
        }
        AssertProgress(_dir.Path, 42, 370);
    }

    [Theory]
    [InlineData(11)] // SQLITE_CORRUPT
    [InlineData(26)] // SQLITE_NOTADB
    public void OnlyDamageMovesTheFileAside(int code)
    {
        WriteProgress(_dir.Path);
        int opens = 0;
        // Only the first Open fails; the counter lets the second, on the fresh file, succeed. The
        // count rises on Open steps alone, since the step is compared first.
        using var store = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log,
            step => step == StoreStep.Open && opens++ == 0 ? new SqliteException("injected", code) : null);
        Assert.Equal(StoreHealth.Healthy, store.Health);
        Assert.NotNull(store.MovedAsidePath);
        // Problem stays set although the store is healthy, so the loss of the old progress can
        // still be reported.
        Assert.Contains("damaged", store.Problem);
        // The fresh file starts empty: level 41 went away with the damaged one.
        Assert.Equal(0, store.GetInt("LastCompletedLevel"));
    }

    [Fact]
    public void ADiskThatFillsUpMidRunLosesNoLevelResult()
    {
        // Declared before the stores, so it is disposed after them and the disk is not unmounted
        // under an open database.
        using var disk = SmallDisk.TryMount();
        var folder = disk?.Path ?? _dir.Path;
        bool full = false;
        // On a real disk the errors come from the system. Without one, each step but Open fails
        // while the flag is set, as the file is already open when the disk fills.
        using (var store = disk != null
                   ? SqliteSettingsStore.OpenInDirectory(folder, _log)
                   : SqliteSettingsStore.OpenInDirectory(folder, _log, s => full && s != StoreStep.Open ? new SqliteException("database or disk is full", 13) : null))
        {
            store.SetInt("LastCompletedLevel", 3);
            store.SetString("current_skin", "striker");
            if (disk != null) disk.Fill(); else full = true;

            // Enough writes to need new pages: on a full disk one of them fails.
            for (int level = 4; level <= 40; level++)
            {
                // 37 levels with 300 characters of history each come to about 11 KB, more than a
                // few free bytes in existing pages can take.
                store.SetInt("LastCompletedLevel", level);
                store.SetString("history_" + level, new string('h', 300));
            }
            store.SetInt("player_coins_count", 990);
            Assert.Equal(StoreHealth.Held, store.Health);
            Assert.Contains("full", store.Problem);
            // The newest values must win, whichever of the earlier writes reached the file before
            // it was full.
            Assert.Equal((40, 990), (store.GetInt("LastCompletedLevel"), store.GetInt("player_coins_count")));
            Assert.True(store.HeldCount > 0);

            store.Save();
            Assert.Equal(StoreHealth.Held, store.Health); // still full: still held

            if (disk != null) disk.Free(); else full = false;
            // One Save has to write out all that is held, leaving the count at 0.
            store.Save();
            Assert.Equal(StoreHealth.Healthy, store.Health);
            Assert.Equal(0, store.HeldCount);
        }
        using var again = SqliteSettingsStore.OpenInDirectory(folder, new Log());
        Assert.Equal((40, 990), (again.GetInt("LastCompletedLevel"), again.GetInt("player_coins_count")));
        // The last history entry is checked too, so a recovery that saved only the short values
        // would fail.
        Assert.Equal(new string('h', 300), again.GetString("history_40"));
    }

    [Fact]
    public void AFullDiskAtStartKeepsTheFileAndItsProgress()
    {
        using var disk = SmallDisk.TryMount();
        if (disk == null) return; // the injected form is a row of AFileThatCannotBeOpenedForWriting...
        WriteProgress(disk.Path);
        var before = File.ReadAllBytes(Path.Combine(disk.Path, "settings.db"));
        // Filled before the store opens, so even the first open has no room to write.
        disk.Fill();
        using (var store = SqliteSettingsStore.OpenInDirectory(disk.Path, _log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal((41, 350), (store.GetInt("LastCompletedLevel"), store.GetInt("player_coins_count")));
            // Some 20 KB of new text cannot fit, which forces the store to hold changes.
            for (int i = 0; i < 50; i++) store.SetString("grow_" + i, new string('g', 400));
            store.SetInt("LastCompletedLevel", 42);
            Assert.Equal(StoreHealth.Held, store.Health);
            Assert.Equal(42, store.GetInt("LastCompletedLevel"));
            // Nothing may grow or cut the original file while changes are held.
            Assert.Equal(before.Length, new FileInfo(Path.Combine(disk.Path, "settings.db")).Length);
            // No Save follows. Writing the held changes is left to the disposal of the store at
            // the end of this block, and AssertProgress then expects level 42.
            disk.Free();
        }
        AssertProgress(disk.Path, 42, 350);
    }

    [Fact]
    public void AReadOnlyFolderIsReadAndWrittenOnceItIsWritableAgain()
    {
        using var disk = SmallDisk.TryMount();
        string folder = disk?.Path ?? _dir.Path;
        WriteProgress(folder);
        bool readOnly = true;
        Func<StoreStep, Exception?>? fault = null;
        // Three ways to get the same state. A mounted disk is remounted read-only; an ordinary
        // user loses write permission on the folder; root without a mount needs the injected
        // error, because permission bits do not stop root.
        if (disk != null) disk.MakeReadOnly();
        else if (Environment.UserName != "root") Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else fault = s => readOnly && s == StoreStep.Open ? new SqliteException("attempt to write a readonly database", 8) : null;

        using (var store = SqliteSettingsStore.OpenInDirectory(folder, _log, fault))
        {
            Assert.Equal(StoreHealth.Held, store.Health);
            Assert.Contains("read-only", store.Problem);
            Assert.Equal((41, 350), (store.GetInt("LastCompletedLevel"), store.GetInt("player_coins_count")));
            store.SetInt("LastCompletedLevel", 42);
            store.Save();
            Assert.Equal(StoreHealth.Held, store.Health);

            // Undoes the failure the same way it was made. Write permission must also be back
            // before _dir is disposed, or the folder could not be emptied.
            if (disk != null) disk.MakeWritable();
            else if (fault == null) Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            readOnly = false;
            store.Save();
            Assert.Equal(StoreHealth.Healthy, store.Health);
        }
        AssertProgress(folder, 42, 350);
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverWritten()
    {
        WriteProgress(_dir.Path);
        var before = File.ReadAllBytes(_dir.File("settings.db"));
        bool failing = true;
        // Failing View as well as Open takes away the read-only way in, so the store never sees
        // the real progress. The flag governs both steps, as "or" belongs to the pattern and binds
        // tighter than &&.
        using (var store = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log,
                   s => failing && s is StoreStep.Open or StoreStep.View ? new SqliteException("injected", 14) : null))
        {
            // A blank run must not overwrite the real progress, not even once the file opens again.
            Assert.Equal(StoreHealth.NotSaved, store.Health);
            Assert.Contains("cannot be read", store.Problem);
            // The default shows that nothing was read, though the file holds 41.
            Assert.Equal(0, store.GetInt("LastCompletedLevel"));
            store.SetInt("LastCompletedLevel", 1);
            Assert.Equal(1, store.GetInt("LastCompletedLevel"));
            // Unlike Held, NotSaved does not end when the fault does: saving level 1 now would
            // replace the real 41.
            failing = false;
            store.Save();
            Assert.Equal(StoreHealth.NotSaved, store.Health);
        }
        // Compared after the store is disposed, so a write made on closing would be caught too.
        Assert.Equal(before, File.ReadAllBytes(_dir.File("settings.db")));
        Assert.Equal(new[] { "settings.db" }, FilesIn(_dir.Path));
    }
}
