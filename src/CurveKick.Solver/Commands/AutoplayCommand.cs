using System.Globalization;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Solver.Autoplay;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Commands;

/// <summary>What an autoplay run is asked to do.</summary>
public sealed record AutoplayRequest
{
    /// <summary>Levels to play to an end.</summary>
    public required int Levels { get; init; }
    /// <summary>Share of shots, 0…1, that use a random drag.</summary>
    public float MissRate { get; init; }
    /// <summary>Print the world's log.</summary>
    public bool Verbose { get; init; }
    /// <summary>Print what the game holds every 100 levels.</summary>
    public bool MemoryReport { get; init; }
    /// <summary>Called once the game's services exist, before the game scene is built (where play starts).</summary>
    public Action? BeforeScene { get; init; }
    /// <summary>Called once the game scene is built, before its first frame.</summary>
    public Action<LevelManager>? AfterScene { get; init; }
}

/// <summary>
/// <c>--autoplay N</c>: plays N levels of the game scene with no window, on a fixed 1/60 s clock, with
/// the solver's winning drag of each stage template (solved once per template) and a share of random
/// shots (<c>--miss-rate</c>), and prints one JSON summary line. The player's data is not touched: the
/// run keeps its settings in memory, so <c>--level</c> and <c>--challenge</c> hold for this run only.
/// </summary>
public static class AutoplayCommand
{
    public static int Run(AutoplayRequest request, TextWriter output, TextWriter error)
    {
        Settings.Store = new MemorySettingsStore();
        // Every template is solved before the game scene exists: the solver's referees raise the same
        // class-wide level events the game scene's manager listens to, so solving beside a live game
        // would move its stage count and its levels.
        var solved = SolveTemplates(error);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.MinimumLevel = request.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.AddSink(e => { if (request.Verbose) Log.ConsoleSink(e); });
        try
        {
            var scene = world.Scenes.Create("game");
            GameServices.Create(world, scene);
            request.BeforeScene?.Invoke();
            var manager = GameScene.Build(scene);
            request.AfterScene?.Invoke(manager);
            SolvedAim? Solve(string path) => solved.TryGetValue(path, out var aim) ? aim : null;
            var player = new AutoPlayer(world, manager, Solve)
            {
                MissRate = request.MissRate,
                OnSnapshot = request.MemoryReport ? (levels, counts) => error.WriteLine(MemoryLine(levels, counts)) : null,
            };
            var report = player.Play(request.Levels);
            output.WriteLine(report.ToJsonLine());
            foreach (var message in report.Errors) error.WriteLine($"curvekick: error during autoplay: {message}");
            return 0;
        }
        finally { Settings.Store = new MemorySettingsStore(); }
    }

    private static string MemoryLine(int levels, LiveCounts c) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"levels\":{levels},\"objects\":{c.Objects},\"subscribers\":{c.Subscribers},\"tweens\":{c.Tweens},\"pooled\":{c.Pooled},\"managed_mb\":{c.ManagedMb:F1},\"working_mb\":{c.WorkingSetMb:F1}}}");

    /// <summary>
    /// The aim of every stage template: the one the stage library recorded when the template is the
    /// file it measured, else the solver's (with the library's settings).
    /// </summary>
    private static Dictionary<string, SolvedAim?> SolveTemplates(TextWriter error)
    {
        var solved = new Dictionary<string, SolvedAim?>(StringComparer.Ordinal);
        using var solverWorld = new World(new WorldOptions { Seed = 1 });
        var content = solverWorld.Resources.ContentRoot;
        var report = DifficultyReport.LoadOrDefault(content, TextWriter.Null);
        var options = report.solver.Apply(GameSolverOptions.Create(solverWorld));
        foreach (var path in StageLibrary.TemplatePaths(content))
        {
            if (report.EntryOf(path) is { } recorded && recorded.hash == StageLibrary.HashOf(content, path))
            {
                solved[path] = SolvedAim.Of(recorded);
                continue;
            }
            try { solved[path] = SolvedAim.Of(ShotSolver.Solve(path, options)); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                error.WriteLine($"curvekick: cannot solve '{path}', its shots are random: {e.Message}");
            }
        }
        return solved;
    }
}
