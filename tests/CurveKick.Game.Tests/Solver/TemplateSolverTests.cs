/*
 * Makes one test case of each *.t.json file under templates/stages, so a new template is covered
 * without touching this code. Each case is solved in its own world with a fixed seed.
 */
using CurveKick.Engine.Resources;
using CurveKick.Solver;

namespace CurveKick.Game.Tests.Solving;

/// <summary>Every stage template shipped in the content can be won: the solver finds drags that score.</summary>
public class TemplateSolverTests
{
    public static TheoryData<string> StageTemplates()
    {
        var root = ContentPaths.DefaultRoot;
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the case order the same on every machine, and forward slashes keep
        // the case names the same across platforms.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "templates", "stages"), "*.t.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(StageTemplates))]
    public void Every_stage_template_in_the_content_can_be_won(string path)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var result = ShotSolver.Solve(path, GameSolverOptions.Create(world));
        Assert.True(result.Fraction > 0f, $"{path}: none of {result.Samples} drags scores");
        Assert.NotNull(result.Drag);
    }
}
