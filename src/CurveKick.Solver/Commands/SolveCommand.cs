using CurveKick.Engine.Resources;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Commands;

/// <summary>
/// <c>--solve TEMPLATE_PATH</c>: measures the stage template headless, on all cores, as the stage
/// library does (content/library/difficulty.json's settings), and prints one JSON line with the
/// template's content path, the grid's shots tried and the share that score, the surest winning drag
/// with its kick time and sureness, and the hand figure.
/// </summary>
public static class SolveCommand
{
    public static int Run(string argument, TextWriter output, TextWriter error)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        string path;
        try { path = GameSolverOptions.ContentPathOf(argument, world.Resources.ContentRoot); }
        catch (FileNotFoundException e)
        {
            error.WriteLine($"curvekick: {e.Message}");
            return 1;
        }
        try
        {
            var settings = DifficultyReport.LoadOrDefault(world.Resources.ContentRoot, error).solver;
            var result = ShotSolver.Solve(path, settings.Apply(GameSolverOptions.Create(world)));
            output.WriteLine(result.ToJsonLine());
            return 0;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            error.WriteLine($"curvekick: cannot solve '{path}': {e.Message}");
            return 1;
        }
    }

    /// <summary>A template the solver cannot play: bad or missing content, not a fault of the solver.</summary>
    public static bool IsContentFault(Exception e) =>
        e is InvalidDataException or TemplateException or ContentException or InvalidOperationException or FileNotFoundException;
}
