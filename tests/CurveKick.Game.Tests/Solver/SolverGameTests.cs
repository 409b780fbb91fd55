using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Flow;
using CurveKick.Solver;
using CurveKick.Solver.Autoplay;
using CurveKick.Solver.Library;

namespace CurveKick.Game.Tests.Solving;

/// <summary>
/// The solver measures a stage in the state the game kicks in: its surest drag, kicked in a full
/// level world when the stage is as old (modulo its movers' cycles) as the solver kicked it, scores.
/// A stage whose movers run on unrelated cycles comes back to the solver's moment only after
/// minutes once earlier stages have been played; there the autoplayer has the stage solved for the
/// moment it kicks at, and kicks exactly then.
/// </summary>
public class SolverGameTests
{
    private const string First = "templates/stages/field/first_01.t.json";

    [Theory]
    // A still stage, a keeper, a goal carried across, a shuttling mover, circling pieces.
    [InlineData("templates/stages/field/first_04.t.json")]
    [InlineData("templates/stages/field/first_02.t.json")]
    [InlineData("templates/stages/winter/easy_04.t.json")]
    [InlineData("templates/stages/city/easy_02.t.json")]
    [InlineData("templates/stages/beach/easy_02.t.json")]
    public void A_stage_solved_then_played_after_the_stages_before_it_at_the_solved_kick_time_scores(string path)
    {
        SolverResult solved;
        DifficultyReport report;
        SolverOptions options;
        string content;
        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            content = world.Resources.ContentRoot;
            report = DifficultyReport.Load(content);
            options = report.solver.Apply(GameSolverOptions.Create(world));
            solved = ShotSolver.Solve(path, options);
        }
        var aim = SolvedAim.Of(solved) ?? throw new Xunit.Sdk.XunitException($"{path}: nothing wins");
        Assert.Equal(1f, solved.Sure);

        // The stage comes third, after two stages whose own aims the library recorded.
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, First, path };
        });
        var kicks = new List<long>();
        var moments = new HashSet<long>();
        using var solver = new BackgroundSolver(content, options, null, TextWriter.Null);
        var player = new AutoPlayer(w.World, w.Manager, p => p == path ? aim : report.EntryOf(p) is { } e ? SolvedAim.Of(e) : null)
        {
            OnKick = (p, age) => { if (p == path) kicks.Add(age); },
            SolveAt = (p, age) => { if (p == path) moments.Add(age); return solver.AimAt(p, age); },
        };

        var played = player.Play(3);

        Assert.True(played.Exceptions == 0, string.Join(" | ", played.Errors));
        Assert.Equal(3, played.Completed);
        Assert.Equal(3, kicks.Count);
        if (!solved.Moving) return;
        // Each kick met the stage's movers where they were at one of the solver's kicks: an aim's
        // moment come back, or the very moment solved for.
        var cycles = new List<StageRhythm.Cycle>();
        StageRhythm.Cycles(w.Manager.Stages[2], w.World.Time.FixedDeltaTime, cycles);
        Assert.NotEmpty(cycles);
        foreach (var age in kicks)
        {
            float error = aim.Aims.Min(a => StageRhythm.ErrorAt(cycles, age, a.KickStep));
            Assert.True(moments.Contains(age) || error <= 0.1f, $"kick at stage age {age}: {error:F3} from the nearest aim's moment, not a moment solved for ({string.Join(", ", moments)})");
        }
    }
}
