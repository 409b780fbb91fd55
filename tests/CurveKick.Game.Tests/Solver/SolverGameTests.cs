using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Flow;
using CurveKick.Solver;
using CurveKick.Solver.Autoplay;
using CurveKick.Solver.Library;

namespace CurveKick.Game.Tests.Solving;

/// <summary>
/// The solver measures a stage in the state the game kicks in: its surest drag, kicked in a full
/// level world when the stage is as old (modulo its movers' cycles) as the solver kicked it, scores.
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
        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            report = DifficultyReport.Load(world.Resources.ContentRoot);
            solved = ShotSolver.Solve(path, report.solver.Apply(GameSolverOptions.Create(world)));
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
        var player = new AutoPlayer(w.World, w.Manager, p => p == path ? aim : report.EntryOf(p) is { } e ? SolvedAim.Of(e) : null)
        {
            OnKick = (p, age) => { if (p == path) kicks.Add(age); },
        };

        var played = player.Play(3);

        Assert.True(played.Exceptions == 0, string.Join(" | ", played.Errors));
        Assert.Equal(3, played.Completed);
        Assert.Equal(3, kicks.Count);
        if (!solved.Moving) return;
        // Each kick met the stage's movers where they were at the solver's kick.
        var cycles = new List<StageRhythm.Cycle>();
        StageRhythm.Cycles(w.Manager.Stages[2], w.World.Time.FixedDeltaTime, cycles);
        Assert.NotEmpty(cycles);
        foreach (var age in kicks) Assert.InRange(StageRhythm.ErrorAt(cycles, age, solved.KickStep), 0f, 0.1f);
    }
}
