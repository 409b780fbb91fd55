using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Flow;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// <c>--autoplay N</c>: plays N levels of the game scene with no window, on a fixed 1/60 s clock, with
/// the solver's winning drag of each stage template (solved once per template) and a share of random
/// shots (<c>--miss-rate</c>), and prints one JSON summary line. The player's data is not touched: the
/// run keeps its settings in memory, so <c>--level</c> and <c>--challenge</c> hold for this run only.
/// </summary>
internal static class AutoplayCommand
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        Settings.Store = new MemorySettingsStore();
        using var solverWorld = new World(new WorldOptions { Seed = 1 });
        var solverOptions = GameSolverOptions.Create(solverWorld);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.MinimumLevel = LogLevel.Warning;
        world.Log.AddSink(e => { if (options.Verbose) Log.ConsoleSink(e); });
        try
        {
            var scene = world.Scenes.Create("game");
            GameServices.Create(world, scene);
            DevelopmentStart.BeforeScene(options);
            var manager = GameScene.Build(scene);
            DevelopmentStart.AfterScene(options, manager);
            Vector2? Solve(string path) => ShotSolver.Solve(path, solverOptions).Drag;
            var player = new AutoPlayer(world, manager, Solve) { MissRate = options.MissRate };
            var report = player.Play(options.Autoplay!.Value);
            output.WriteLine(report.ToJsonLine());
            foreach (var message in report.Errors) error.WriteLine($"curvekick: error during autoplay: {message}");
            return 0;
        }
        finally { Settings.Store = new MemorySettingsStore(); }
    }
}
