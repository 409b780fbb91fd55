using System.Globalization;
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
    /// <summary>Solve every template afresh instead of taking the library's recorded aims.</summary>
    public bool Resolve { get; init; }
    /// <summary>Aim with a person's hand: every aimed shot strays as the library's hand model says.</summary>
    public bool Hand { get; init; }
    /// <summary>Called once the game's services exist, before the game scene is built (where play starts).</summary>
    public Action? BeforeScene { get; init; }
    /// <summary>Called once the game scene is built, before its first frame.</summary>
    public Action<LevelManager>? AfterScene { get; init; }
}

/// <summary>
/// <c>--autoplay N</c>: plays N levels of the game scene with no window, on a fixed 1/60 s clock, with
/// the solver's surest drag of each stage template and a share of random shots (<c>--miss-rate</c>),
/// and prints one JSON summary line. The aims come from the library's records, or are solved in the
/// background while the game plays (a template changed since it was measured, or all of them with
/// <c>--resolve</c>): the templates of the level being built and of the next are solved first, and a
/// shot waits for its aim. The player's data is not touched: the run keeps its settings in memory, so
/// <c>--level</c> and <c>--challenge</c> hold for this run only.
/// </summary>
public static class AutoplayCommand
{
    public static int Run(AutoplayRequest request, TextWriter output, TextWriter error)
    {
        string content;
        SolverOptions options;
        DifficultyReport report;
        using (var probe = new World(new WorldOptions { Seed = 1 }))
        {
            content = probe.Resources.ContentRoot;
            report = DifficultyReport.LoadOrDefault(content, TextWriter.Null);
            // The game's own thread keeps a core.
            options = report.solver.Apply(GameSolverOptions.Create(probe, Math.Max(1, Environment.ProcessorCount - 1)));
        }
        using var solver = new BackgroundSolver(content, options, request.Resolve ? null : report, error);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.MinimumLevel = request.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.AddSink(e => { if (request.Verbose) Log.ConsoleSink(e); });
        var scene = world.Scenes.Create("game");
        request.InstallPlatform?.Invoke(world);
        GameServices.Create(world, scene);
        request.BeforeScene?.Invoke();
        var manager = GameScene.Build(scene);
        request.AfterScene?.Invoke(manager);
        var player = new AutoPlayer(world, manager, solver.AimFor)
        {
            MissRate = request.MissRate,
            Hand = request.Hand ? options.Hand : null,
            Prefetch = solver.Ask,
            SolveAt = solver.AimAt,
            ExactMoments = true,
            OnSnapshot = request.MemoryReport ? (levels, counts) => error.WriteLine(MemoryLine(levels, counts)) : null,
        };
        var played = player.Play(request.Levels);
        output.WriteLine(played.ToJsonLine());
        foreach (var message in played.Errors) error.WriteLine($"curvekick: error during autoplay: {message}");
        if (request.Verbose) error.WriteLine($"curvekick: {solver.Solved} templates solved during play, {solver.Recorded} taken from the library's records, {solver.MomentsSolved} quick solves for one moment");
        return 0;
    }

    private static string MemoryLine(int levels, LiveCounts c) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"levels\":{levels},\"objects\":{c.Objects},\"subscribers\":{c.Subscribers},\"tweens\":{c.Tweens},\"pooled\":{c.Pooled},\"managed_mb\":{c.ManagedMb:F1},\"working_mb\":{c.WorkingSetMb:F1}}}");
}
