/*
 * Checks the background solver in two ways: the aims it hands out, and its lack of effect on a
 * game running at the same time. Both tests take deliberately small solver options from one
 * helper. The first compares a solver given recorded aims with one given none, which has to work
 * out each requested template. The second plays the same seeded session with and without queued
 * solving and compares a text summary of the two runs.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Solver;
using CurveKick.Solver.Autoplay;
using CurveKick.Solver.Library;

namespace CurveKick.Game.Tests.Flow;

/// <summary>The autoplayer's aims solved on threads of their own while the game plays.</summary>
public class BackgroundSolverTests
{
    private const string First = "templates/stages/field/first_01.t.json";
    private const string Keeper = "templates/stages/field/first_02.t.json";

    private static (string Content, SolverOptions Options, DifficultyReport Report) Cheap()
    {
        // The world is needed only while the options and the report are made; the content root
        // leaves as a plain string, so it outlives the world's disposal.
        using var world = new World(new WorldOptions { Seed = 1 });
        var options = GameSolverOptions.Create(world, threads: 3) with
        {
            Columns = 5, Rows = 3, Phases = 2, Candidates = 2,
            Hand = new HandModel { ChoiceShots = 4, Checks = 4, Shots = 8 },
        };
        return (world.Resources.ContentRoot, options, DifficultyReport.Load(world.Resources.ContentRoot));
    }

    [Fact]
    public void Recorded_aims_are_taken_as_they_are_and_the_others_solved_the_one_needed_first()
    {
        var (content, options, report) = Cheap();
        using (var recorded = new BackgroundSolver(content, options, report, TextWriter.Null))
        {
            var aim = recorded.AimFor(First);
            var entry = report.EntryOf(First)!;
            Assert.Equal(new Vector2(entry.drag![0], entry.drag[1]), aim!.Drag);
            // Solved stays 0 because the aim came from the report; a recorded aim costs no
            // solving.
            Assert.Equal((0, 1), (recorded.Solved, recorded.Recorded));
        }
        using var fresh = new BackgroundSolver(content, options, records: null, TextWriter.Null);
        fresh.Ask([First, Keeper]);
        // Needed now: solved before (or while) the one asked first.
        var keeper = fresh.AimFor(Keeper);
        Assert.NotNull(keeper);
        Assert.True(keeper.Moving);
        Assert.NotNull(fresh.AimFor(First));
        // Two requests by Ask and two by AimFor end in two solves, so an aim already queued or
        // finished is not solved again.
        Assert.Equal(2, fresh.Solved);
        Assert.Equal(0, fresh.Waiting);
    }

    [Fact]
    public void Solving_beside_a_playing_game_changes_nothing_of_its_play()
    {
        var (content, options, _) = Cheap();
        string Play(bool solveBeside)
        {
            // The solver exists in both runs, so queued work is the one difference between them.
            // Declared before the game world, it is disposed after it.
            using var solver = new BackgroundSolver(content, options, records: null, TextWriter.Null);
            if (solveBeside) solver.Ask(["templates/stages/forest/easy_01.t.json", "templates/stages/city/bonus_01.t.json", "templates/stages/winter/medium_02.t.json"]);
            using var w = new GameSceneWorld(m =>
            {
                m.generator!.testLevelType = LevelType.Game;
                m.generator.TESTPATHS = new List<string> { First, First };
            });
            var player = new AutoPlayer(w.World, w.Manager, _ => SolvedAim.Still(new Vector2(-0.3f, 0.15f))) { MissRate = 0.3f, SnapshotEvery = 0 };
            var report = player.Play(4);
            Assert.Equal(0, report.Exceptions);
            // FrameCount is part of the summary, so a run that took even one frame more fails
            // although its score agrees.
            return $"{report.Completed} {report.Lost} {report.Shots} {report.Keys} {w.World.Time.FrameCount} {Game.Profile.StatisticsManager.Instance.LastCompletedLevel}";
        }
        Assert.Equal(Play(solveBeside: false), Play(solveBeside: true));
    }
}
