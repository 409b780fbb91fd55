/*
 * Holds the lock on a fresh temporary folder in the test process, then starts the desktop assembly
 * as a child process on that folder and checks its exit code, its error text and what it left on
 * disk.
 */
using System.Diagnostics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Tests;

namespace CurveKick.Desktop.Tests;

/// <summary>The game on a data folder another copy holds: it says so and stops before it opens anything.</summary>
public sealed class DataFolderGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ck-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderGameTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheGameRefusesADataFolderAnotherCopyHolds()
    {
        using var held = DataFolderLock.Acquire(_dir);
        Assert.True(held.IsHeld);

        var game = Processes.StartAssembly(typeof(DesktopOptions).Assembly.Location, "--data-dir", _dir, "--frames", "1", "--no-audio");
        using var second = Process.Start(game)!;
        second.StandardInput.Close();
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var error = second.StandardError.ReadToEnd();
        Assert.True(second.WaitForExit(60_000));
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("Another copy of the game is already using the data folder", error);
        // A missing settings database shows the child stopped before it opened its storage.
        Assert.False(File.Exists(Path.Combine(_dir, SqliteSettingsStore.DefaultFileName)));
    }
}
