/*
 * Builds game scenes with chosen template paths and checks which stages the level manager ends up
 * with. One test follows a failed composition to the fixed list, one follows a generated level
 * through a revive and a replacement, and one starts a challenge that cannot be built. The manager
 * and the generator each expose a stage list, so the tests compare both to see that they agree.
 */
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Flow;

/// <summary>The level manager plays the generator's levels and falls back to the fixed list when a template is missing.</summary>
public class GeneratedLevelTests
{
    private const string First = "templates/stages/field/first_01.t.json";
    private const string Medium = "templates/stages/field/medium_01.t.json";

    [Fact]
    public void A_composed_level_naming_a_missing_template_plays_the_fixed_lists_level_and_says_which_template()
    {
        const string missing = "templates/stages/field/no_such_stage.t.json";
        // Guards the premise: if a template of this name were ever added, the level would build
        // and the test would prove nothing.
        Assert.False(File.Exists(Path.Combine(ContentPaths.DefaultRoot, missing)));
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, missing };
        });
        Assert.True(w.Manager.IsFallbackLevel);
        Assert.True(w.World.Log.Contains("Missing stage template: " + missing));
        Assert.Equal(new[] { First, "templates/stages/forest/easy_01.t.json", Medium }, w.Manager.StagePaths);
        // Nothing of the failed build is left standing beside the fixed level.
        Assert.Empty(w.Manager.generator!.Stages);
        // The failed level named two stages and the fixed one has three, so the count also tells
        // the two apart.
        Assert.Equal(3, w.Manager.CurrentStagesCount);
    }

    [Fact]
    public void The_generator_builds_the_level_and_a_revive_rebuilds_the_current_stage_through_it()
    {
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, Medium };
        });
        var manager = w.Manager;
        Assert.False(manager.IsFallbackLevel);
        Assert.Equal(new[] { First, Medium }, manager.StagePaths);
        Assert.Equal(manager.generator!.Stages, manager.Stages);

        // Keep the old stage before the reset, since its slot in the list is about to hold the
        // rebuilt one.
        var old = manager.Stages[1];
        manager.currentStageNumber = 1;
        var rebuilt = manager.ResetStage(1);
        w.World.Tick(1f / 60f);
        Assert.True(old.IsDestroyed);
        Assert.Same(rebuilt, manager.Stages[1]);
        // Both lists must hold the same new object; a stale entry in either would leave later code
        // working on a destroyed stage.
        Assert.Same(rebuilt, manager.generator.Stages[1]);
        Assert.Equal(old.Transform.Position, rebuilt.Transform.Position);

        // A new level takes the generator's stages down; none of the manager's own are left behind.
        manager.CreateNewLevel();
        w.World.Tick(1f / 60f);
        Assert.True(rebuilt.IsDestroyed);
        Assert.Equal(2, manager.Stages.Count);
    }

    [Fact]
    public void A_missing_challenge_falls_back_to_the_ordinary_level()
    {
        using var w = new GameSceneWorld();
        w.Manager.generator!.challengeStages = new List<ChallengeStagesPathsByType> { new() { paths = { "templates/stages/challenge/no_such_stage.t.json" } } };
        // Read before the attempt, because a challenge that fails to start must not use up an
        // attempt number.
        int before = StatisticsManager.Instance.ChallengeLevelAttemptsCount;
        Assert.False(w.Manager.StartChallenge());
        Assert.Equal(LevelType.Game, w.Manager.CurrentLevelType);
        Assert.NotEmpty(w.Manager.Stages);
        Assert.Equal(before, StatisticsManager.Instance.ChallengeLevelAttemptsCount);
    }
}
