/*
 * Checks that StoreWatch turns a settings store's failing writes into a warning, and its recovery
 * into a short-lived notice. The test breaks and mends the real SQLite file through a second
 * connection, and calls Poll after each change for the watch to notice it.
 */
using CurveKick.Desktop.Platform;
using CurveKick.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CurveKick.Desktop.Tests;

/// <summary>The window tells the player while progress cannot be saved, and when it can again.</summary>
public sealed class StoreWatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ck-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would stop the folder from
        // being deleted on Windows.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteSettingsStore.DefaultFileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void AHeldStoreShowsANoticeUntilItsWritesGetThrough()
    {
        double now = 0;
        // The notices read their time from this variable, so the test can let one expire without
        // waiting.
        var notices = new PlayerNotices(() => now);
        using var store = SqliteSettingsStore.OpenInDirectory(_dir, new Log());
        var watch = new StoreWatch(store, notices);
        Assert.Equal(0, notices.Visible());

        // A trigger stands in for a disk that refuses writes.
        Sql("CREATE TRIGGER refuse BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'disk refused'); END;");
        store.SetInt("LastCompletedLevel", 5);
        watch.Poll();
        Assert.Equal(1, notices.Visible());
        Assert.Equal(NoticeKind.Warning, notices[0].Kind);
        Assert.StartsWith("Your progress cannot be saved right now", notices[0].Text);

        Sql("DROP TRIGGER refuse;");
        // Saving again pushes through the write that was held back, now that the trigger is gone.
        store.Save();
        watch.Poll();
        Assert.Equal((NoticeKind.Info, "Your progress is saved again."), (notices[0].Kind, notices[0].Text));
        // A tenth of a second past the notice's lifetime, so it is no longer counted as visible.
        now += StoreWatch.SavedAgainSeconds + 0.1;
        Assert.Equal(0, notices.Visible());
    }
}
