using CurveKick.Game.Gameplay;
using static CurveKick.Game.Tests.Building.BuildingContent;

namespace CurveKick.Game.Tests.Building;

public class PreloadTests
{
    [Fact]
    public void The_next_level_loads_in_the_background_and_is_built_from_what_was_loaded()
    {
        using var w = new BuildingWorld();
        w.Build(0, out _);

        Assert.Equal(1, w.Generator.NextLevelNumber);
        Assert.Equal(BuildingWorld.Prebuilt[1], w.Generator.NextGeneratedStagesPaths);
        // The composition read the first template's scenery, so only the second loads in the background.
        Assert.Equal(0, w.LogCount("AsyncLoad: field/d"));
        Assert.Equal(1, w.LogCount("AsyncLoad: field/e"));
        Assert.NotNull(w.Generator.nextGeneratedStagesPrefabs![0]);
        Assert.Null(w.Generator.nextGeneratedStagesPrefabs[1]);
        w.WaitForPreload();

        w.Complete(LevelType.Game, 1); // clears the template cache
        w.Build(1, out var type);

        Assert.Equal(LevelType.Game, type);
        Assert.Equal(BuildingWorld.Prebuilt[1], w.BuiltPaths());
        // Built from the preloaded templates: nothing was loaded (and so cached) synchronously.
        Assert.False(w.Generator.IsTemplateCached(P("field/e")));
        Assert.Equal(2, w.Generator.NextLevelNumber);
    }

    [Fact]
    public void After_a_bonus_level_the_preload_has_its_number_and_becomes_the_game_level_that_follows()
    {
        using var w = new BuildingWorld();
        w.PlayUpTo(3, out _);
        // Level 4 changes the scenery: the preload made during level 3 is a Field bonus level.
        Assert.Equal(LevelType.Bonus, w.Generator.nextLevelType);
        w.Complete(LevelType.Game, 4);

        w.Build(4, out var type);
        Assert.Equal(LevelType.Bonus, type);
        Assert.Equal([P("field/bonus")], w.BuiltPaths());
        Assert.IsType<BonusStage>(w.Generator.Stages[0]);
        Assert.Equal(4, w.Generator.NextLevelNumber);
        Assert.Equal(BuildingWorld.Prebuilt[4], w.Generator.NextGeneratedStagesPaths);
        Assert.Equal(LevelType.Game, w.Generator.nextLevelType);
        // A bonus level's stage is stored under its number too (from the last pre-built number on only).
        Assert.False(w.Store.HasKey("4_current_last_stage_number_0"));
        w.WaitForPreload();

        w.Complete(LevelType.Bonus, 4);
        Assert.Equal((int)StageType.Forest, w.Generator.LastCompletedStageType);
        w.Build(4, out type);

        Assert.Equal(LevelType.Game, type);
        Assert.Equal(BuildingWorld.Prebuilt[4], w.BuiltPaths());
        Assert.False(w.Generator.IsTemplateCached(P("forest/a")));
        Assert.Equal(5, w.Generator.NextLevelNumber);
        Assert.Equal(LevelType.Game, w.Generator.nextLevelType);
    }

    [Fact]
    public void The_end_piece_of_the_preloaded_level_is_loaded_before_that_level_is_built()
    {
        using var w = new BuildingWorld();
        w.PlayUpTo(3, out _);
        w.Complete(LevelType.Game, 4);
        // The Field bonus level comes first; the Forest level after it needs an end piece none has used yet.
        w.Build(4, out var type);
        Assert.Equal(LevelType.Bonus, type);
        Assert.False(w.World.Resources.IsLoaded(ForestEnd));

        w.WaitForPreload();
        for (int i = 0; i < 240 && !w.World.Resources.IsLoaded(ForestEnd); i++)
        {
            w.World.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(w.World.Resources.IsLoaded(ForestEnd));

        w.Complete(LevelType.Bonus, 4);
        w.Build(4, out type);
        Assert.Equal(LevelType.Game, type);
        Assert.NotNull(w.Generator.LastStagePiece);
    }

    [Fact]
    public void A_replayed_level_is_composed_afresh_and_the_preload_waits_for_its_own_number()
    {
        using var w = new BuildingWorld();
        w.Build(0, out _);
        var preload = w.Generator.NextGeneratedStagesPaths;
        int loads = w.World.Log.Recent.Count(e => e.Message.StartsWith("AsyncLoad: "));

        w.Build(0, out var type); // lost and played again

        Assert.Equal(LevelType.Game, type);
        Assert.Equal(BuildingWorld.Prebuilt[0], w.BuiltPaths());
        Assert.Same(preload, w.Generator.NextGeneratedStagesPaths);
        Assert.Equal(1, w.Generator.NextLevelNumber);
        Assert.Equal(loads, w.World.Log.Recent.Count(e => e.Message.StartsWith("AsyncLoad: ")));

        w.WaitForPreload();
        w.Complete(LevelType.Game, 1);
        w.Build(1, out _);
        Assert.Equal(BuildingWorld.Prebuilt[1], w.BuiltPaths());
        Assert.False(w.Generator.IsTemplateCached(P("field/d")));
    }

    [Fact]
    public void Templates_still_loading_are_loaded_at_once_and_a_late_load_fills_no_slot_of_a_newer_preload()
    {
        using var w = new BuildingWorld();
        w.PlayUpTo(2, out _);
        w.Complete(LevelType.Game, 3);
        w.Build(3, out _);
        // The preload of level 4 (a bonus level) is still loading when level 4 is built.
        Assert.Equal(LevelType.Bonus, w.Generator.nextLevelType);
        Assert.Null(w.Generator.nextGeneratedStagesPrefabs![0]);
        w.Complete(LevelType.Game, 4);

        w.Build(4, out var type);
        Assert.Equal(LevelType.Bonus, type);
        Assert.Equal([P("field/bonus")], w.BuiltPaths());
        // The new preload is for the same number 4; the bonus template's late load must not land in it.
        Assert.Equal(4, w.Generator.NextLevelNumber);
        w.WaitForPreload();
        Assert.All(w.Generator.nextGeneratedStagesPrefabs!, s => Assert.Equal(StageType.Forest, s!.stageType));

        w.Complete(LevelType.Bonus, 4);
        w.Build(4, out type);
        Assert.Equal(LevelType.Game, type);
        Assert.Equal(BuildingWorld.Prebuilt[4], w.BuiltPaths());
    }

    [Fact]
    public void After_a_special_event_level_no_prebuilt_level_is_skipped_or_played_twice()
    {
        using var w = new BuildingWorld(specialEvent: true);
        w.PlayUpTo(2, out _);
        Assert.Equal([P("special/a")], w.BuiltPaths());
        // Composed while the special-event level is played, the preload indexes the pre-built levels
        // as if it had not been completed.
        Assert.Equal(BuildingWorld.Prebuilt[3], w.Generator.NextGeneratedStagesPaths);
        w.WaitForPreload();
        w.Complete(LevelType.Game, 3);
        Assert.Equal(1, w.Generator.CompletedSpecialLevelsCount);

        w.Build(3, out _);
        Assert.Equal(BuildingWorld.Prebuilt[2], w.BuiltPaths());
        w.Complete(LevelType.Game, 4);
        w.Build(4, out _);
        Assert.Equal(BuildingWorld.Prebuilt[3], w.BuiltPaths());
    }

    [Fact]
    public void The_test_override_builds_its_paths_and_preloads_nothing()
    {
        using var w = new BuildingWorld(d => { d.testLevelType = LevelType.Bonus; d.TESTPATHS = [P("forest/bonus")]; });
        w.Build(7, out var type);
        Assert.Equal(LevelType.Bonus, type);
        Assert.Equal([P("forest/bonus")], w.BuiltPaths());
        Assert.Equal(-1, w.Generator.NextLevelNumber);
    }

    [Fact]
    public void A_game_level_built_before_its_bonus_level_was_finished_is_replayed_with_its_own_stages()
    {
        using var w = new BuildingWorld();
        LevelType type;
        for (int level = 0; level < 10; level++)
        {
            w.Build(level, out type);
            if (type == LevelType.Bonus)
            {
                w.Complete(type, level);
                w.Build(level, out type);
            }
            w.Complete(type, level + 1);
        }
        // Level 10 turns Field after Forest: a bonus level first, then (not finished) the game level.
        w.Build(10, out type);
        Assert.Equal(LevelType.Bonus, type);
        w.WaitForPreload();
        w.Build(10, out type);
        Assert.Equal(LevelType.Game, type);
        var game = w.BuiltPaths();

        // Lost and replayed: the scenery is still the old one, so the bonus level comes again ...
        w.Build(10, out type);
        Assert.Equal(LevelType.Bonus, type);
        w.Complete(LevelType.Bonus, 10);
        // ... and the game level after it is the stored one, stage for stage.
        w.Build(10, out type);
        Assert.Equal(LevelType.Game, type);
        Assert.Equal(game, w.BuiltPaths());
    }
}
