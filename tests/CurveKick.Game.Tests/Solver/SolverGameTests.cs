using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Solver;
using CurveKick.Game.Tests.Challenge;

namespace CurveKick.Game.Tests.Solving;

/// <summary>The solver referees as the game does: its winning drag, played with the finger in the game scene, scores.</summary>
public class SolverGameTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_reported_drag_scores_in_the_game_scene_for_most_kick_times()
    {
        const string path = "templates/stages/field/first_01.t.json";
        Vector2 drag;
        using (var solverWorld = new World(new WorldOptions { Seed = 1 }))
            drag = ShotSolver.Solve(path, GameSolverOptions.Create(solverWorld)).Drag ?? throw new InvalidOperationException("no winning drag");

        using var game = new GameSceneWorld(m =>
        {
            m.endScreenDelay = 0f;
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { path };
        });
        var (world, manager) = (game.World, game.Manager);
        world.Run(1, Frame);

        int wins = 0, tries = 0;
        foreach (var wait in new[] { 0.2f, 0.6f, 1.0f, 1.4f, 1.8f, 2.2f })
        {
            manager.CreateNewLevel();
            int before = StatisticsManager.Instance.LastCompletedLevel;
            world.RunFor(wait, Frame);
            GeneratedChallengeTests.Shoot(world, drag);
            world.RunFor(7f, Frame);
            tries++;
            if (StatisticsManager.Instance.LastCompletedLevel == before + 1) wins++;
        }
        Assert.True(wins * 3 >= tries * 2, $"the solver's drag {drag} scored {wins} times out of {tries}");
    }
}
