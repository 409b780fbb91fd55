/*
 * Checks what only the file-backed store does: keeping values between runs, sharing them between
 * connections, and coping with a damaged file, refused writes or an unusable path. Most tests open
 * a store, close it or tamper with its file through DbPath, then open another on the same folder
 * to see what really reached the disk. The shared _log is part of the contract, since trouble has
 * to be reported there and a normal run must leave no warning.
 */
using CurveKick.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CurveKick.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqliteSettingsStore.DefaultFileName);

    [Fact]
    public void ValuesSurviveAReopen()
    {
        // The first store is closed before the second opens, so the values read below can only
        // come from the file.
        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
        {
            s.SetInt("coins", 12);
            s.SetFloat("volume", 0.25f);
            s.SetString("skin", "default_skin_id");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            Assert.True(s.IsPersistent);
        }
        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
        {
            Assert.Equal(12, s.GetInt("coins"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("default_skin_id", s.GetString("skin"));
            Assert.False(s.HasKey("gone"));
        }
        Assert.DoesNotContain(_log.Recent, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ASecondConnectionSeesEverySetAtOnce()
    {
        // No caching: a set is in the file when it returns, a get reads the file.
        using var a = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log);
        using var b = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log);
        // Neither side calls Save, and both stores stay open while they take turns writing and
        // reading.
        a.SetInt("n", 1);
        Assert.Equal(1, b.GetInt("n"));
        b.SetInt("n", 2);
        Assert.Equal(2, a.GetInt("n"));
    }

    [Theory]
    [InlineData(0)]      // garbage from the first byte
    [InlineData(100)]    // a valid header followed by garbage pages
    public void ACorruptDatabaseIsMovedAsideAndAFreshOneWorks(int keepBytes)
    {
        // 200 values of 100 characters make a file of several pages, so there is real content
        // behind the header to damage.
        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
            for (int i = 0; i < 200; i++) s.SetString("key" + i, new string('v', 100));
        // A pooled connection can keep the file open after its store is disposed, which would get
        // in the way of overwriting it.
        SqliteConnection.ClearAllPools();

        var bytes = File.ReadAllBytes(DbPath);
        // A fixed seed gives the same garbage on each run.
        var rnd = new Random(7);
        var garbage = new byte[Math.Max(bytes.Length, 8192)];
        rnd.NextBytes(garbage);
        // Puts the first keepBytes bytes of the real file back over the garbage. With 0 the header
        // itself is broken; with 100 it is intact and the damage shows only in what follows.
        Array.Copy(bytes, garbage, Math.Min(keepBytes, bytes.Length));
        File.WriteAllBytes(DbPath, garbage);

        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
        {
            Assert.True(s.IsPersistent);
            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(DbPath + ".corrupt-", s.MovedAsidePath);
            // The damaged file must be kept byte for byte, so that something may still be
            // recovered from it.
            Assert.Equal(garbage, File.ReadAllBytes(s.MovedAsidePath!));
            Assert.Contains(_log.Recent, e => e.Level == LogLevel.Error
                && e.Message.Contains("moved it aside to", StringComparison.Ordinal)
                && e.Message.Contains(s.MovedAsidePath!, StringComparison.Ordinal));

            Assert.False(s.HasKey("key1"));
            s.SetInt("fresh", 3);
        }
        // The replacement is an ordinary database: it keeps its value and is not moved aside in
        // its turn.
        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
        {
            Assert.Equal(3, s.GetInt("fresh"));
            Assert.Null(s.MovedAsidePath);
        }
    }

    [Fact]
    public void ARefusedWriteIsHeldReadBackAndWrittenOnceTheFileTakesItAgain()
    {
        // This first run also creates the settings table, which must exist before a trigger can be
        // attached to it.
        using (var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log)) s.SetInt("kept", 1);
        // A trigger stands in for a disk that refuses writes.
        void Sql(string sql)
        {
            // Without pooling the connection really closes when the helper returns, so it holds
            // nothing open while the store works.
            using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        // Blocks inserts only, so the file still opens and reads normally. The text given to RAISE
        // comes back as the SQLite error message, which the log check looks for.
        Sql("CREATE TRIGGER refuse BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'disk refused'); END;");

        using (var store = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
        {
            store.SetInt("new", 5);
            Assert.Contains(_log.Recent, e => e.Level == LogLevel.Error
                && e.Message.Contains("could not write key 'new'", StringComparison.Ordinal)
                && e.Message.Contains("disk refused", StringComparison.Ordinal));
            Assert.Equal(StoreHealth.Held, store.Health);
            // The refused value is answered from memory, while "kept" is still read from the file.
            Assert.Equal(5, store.GetInt("new", -1));
            Assert.Equal(1, store.GetInt("kept"));

            Sql("DROP TRIGGER refuse;");
            // Save tries the held write again; without this call the recovery would not be tested
            // on its own.
            store.Save();
            Assert.Equal(StoreHealth.Healthy, store.Health);
        }
        using (var again = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log))
            Assert.Equal(5, again.GetInt("new", -1));
    }

    [Fact]
    public void AnUnusableLocationKeepsSettingsInMemoryAndSaysSo()
    {
        // A file where the data folder should be: nothing can be created below it.
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        // The constructor must not throw here. It gives a working store that reports Held and is
        // not persistent.
        using var s = new SqliteSettingsStore(Path.Combine(blocker, "settings.db"), _log);
        Assert.False(s.IsPersistent);
        Assert.Equal(StoreHealth.Held, s.Health);
        s.SetInt("a", 2);
        Assert.Equal(2, s.GetInt("a"));
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("kept in memory", StringComparison.Ordinal));
        // The file in the way must not be deleted or replaced to make room for the folder.
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void UseAfterDisposeIsAProgrammingError()
    {
        // Disposed by hand because the calls after disposal are what is tested; reads have to
        // throw as well as writes.
        var s = SqliteSettingsStore.OpenInDirectory(_dir.Path, _log);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("a"));
    }
}
