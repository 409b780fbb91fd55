using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// <c>--solve TEMPLATE_PATH</c>: plays a grid of drags on the stage template headless, on all cores,
/// and prints one JSON line with the template's content path, the drags tried, the share that score
/// and the surest winning drag.
/// </summary>
internal static class SolveCommand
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
            var result = ShotSolver.Solve(path, GameSolverOptions.Create(world));
            output.WriteLine(result.ToJsonLine());
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or TemplateException or ContentException or InvalidOperationException or FileNotFoundException)
        {
            error.WriteLine($"curvekick: cannot solve '{path}': {e.Message}");
            return 1;
        }
    }
}
