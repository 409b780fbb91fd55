using System.Globalization;
using System.Numerics;
using CurveKick.Engine;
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
    /// <summary>Installs the outside services' back ends (adverts, store, remote values) before the game's managers are made.</summary>
    public Action<World>? InstallPlatform { get; init; }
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
        // Every template is solved before the game scene exists: the solver's referees raise the same
        // class-wide level events the game scene's manager listens to, so solving beside a live game
        // would move its stage count and its levels.
        var (solved, kickSeconds) = SolveTemplates(error);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.MinimumLevel = request.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.AddSink(e => { if (request.Verbose) Log.ConsoleSink(e); });
        var scene = world.Scenes.Create("game");
        request.InstallPlatform?.Invoke(world);
        GameServices.Create(world, scene);
        request.BeforeScene?.Invoke();
        var manager = GameScene.Build(scene);
        request.AfterScene?.Invoke(manager);
        Vector2? Solve(string path) => solved.TryGetValue(path, out var drag) ? drag : null;
        var player = new AutoPlayer(world, manager, Solve)
        {
            MissRate = request.MissRate,
            SolvedKickSeconds = kickSeconds,
            OnSnapshot = request.MemoryReport ? (levels, counts) => error.WriteLine(MemoryLine(levels, counts)) : null,
        };
        var report = player.Play(request.Levels);
        output.WriteLine(report.ToJsonLine());
        foreach (var message in report.Errors) error.WriteLine($"curvekick: error during autoplay: {message}");
        return 0;
    }

    private static string MemoryLine(int levels, LiveCounts c) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"levels\":{levels},\"objects\":{c.Objects},\"subscribers\":{c.Subscribers},\"tweens\":{c.Tweens},\"pooled\":{c.Pooled},\"managed_mb\":{c.ManagedMb:F1},\"working_mb\":{c.WorkingSetMb:F1}}}");

    private static (Dictionary<string, Vector2?> Drags, float KickSeconds) SolveTemplates(TextWriter error)
    {
        var solved = new Dictionary<string, Vector2?>(StringComparer.Ordinal);
        using var solverWorld = new World(new WorldOptions { Seed = 1 });
        var options = GameSolverOptions.Create(solverWorld);
        foreach (var path in StageLibrary.TemplatePaths(solverWorld.Resources.ContentRoot))
        {
            try { solved[path] = ShotSolver.Solve(path, options).Drag; }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                error.WriteLine($"curvekick: cannot solve '{path}', its shots are random: {e.Message}");
            }
        }
        return (solved, options.SettleSeconds);
    }
}
