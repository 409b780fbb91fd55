using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Game.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// Plays one kick headless on a stage before the game starts, so that the code of a shot — the
/// ball's flight, contacts, humans falling, goals and their effects — is compiled then rather than in
/// the middle of play: the first strike of a run otherwise spends 30-60 ms of one frame compiling.
/// The shot runs in a world of its own on the solver's thread, before the game scene exists, so
/// nothing of it reaches the game.
/// </summary>
internal static class JitWarmup
{
    /// <summary>A stage with a wall of defenders, a keeper and obstacles: a straight kick meets most of what play meets.</summary>
    public const string Template = "templates/stages/field/hard_01.t.json";

    /// <summary>Plays the shot; returns a line for the log (a warm-up that fails leaves the game to compile as it goes).</summary>
    public static string Run(World world)
    {
        if (!File.Exists(Path.Combine(world.Resources.ContentRoot, Template))) return $"warm-up skipped: no {Template}";
        var clock = Stopwatch.StartNew();
        try
        {
            var options = GameSolverOptions.Create(world, threads: 1) with { Columns = 1, Rows = 1, Phases = 1, CheckSeconds = 3f };
            ShotSolver.Solve(Template, options);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
        {
            return $"warm-up failed ({e.Message}); play compiles as it goes";
        }
        // The shot's world is garbage now: collect it before play rather than during it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return $"warm-up: one kick on {Template} in {clock.ElapsedMilliseconds} ms";
    }
}
