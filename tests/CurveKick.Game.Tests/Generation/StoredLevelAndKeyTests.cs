/*
 * Covers what the generator keeps in the settings store: the stages of the last level, the place
 * of the game key, and its counters. Replay is tested by giving two generators the same
 * MemorySettingsStore but different seeds, so that equal results must come from stored values. A
 * level has to be saved with SaveThisLastLevel after it is composed before it can be replayed. The
 * key tests call ChooseGameKeyStage directly, with the number of stages that can hold a key.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Generation;
using static CurveKick.Game.Gameplay.StageType;
using static CurveKick.Game.Tests.Generation.GeneratorFixture;

namespace CurveKick.Game.Tests.Generation;

public class StoredLevelAndKeyTests
{
    // Pre-built levels 0-2; infinity levels of four stages, Forest and Beach taking turns every 4 levels.
    private static GeneratorData Infinity() => Data(3, [Band(10, 100, 4, [Forest, Beach], 4)]);

    [Fact]
    public void A_replayed_infinity_level_has_the_same_stages_and_its_key_on_the_same_stage()
    {
        bool anyFreshDrawDiffers = false;
        for (int seed = 1; seed <= 10; seed++)
        {
            // Both generators of this seed share the store; it is the only thing carried from the
            // first to the second.
            var store = new MemorySettingsStore();
            List<string> first;
            int key;
            using (var s = new GeneratorScene(Infinity(), seed, store))
            {
                first = s.Compose(12, out _, canGenerateBonus: false);
                s.Generator.SaveThisLastLevel(12, first);
                key = s.Generator.ChooseGameKeyStage(12, isBonusLevel: false, keyCapableStagesCount: 4);
                Assert.InRange(key, 0, 3);
            }

            // Another start of the game: a new generator with other random numbers, the same store.
            using (var s = new GeneratorScene(Infinity(), seed + 100, store))
            {
                Assert.Equal(first, s.Compose(12, out _, canGenerateBonus: false));
                Assert.Equal(key, s.Generator.ChooseGameKeyStage(12, isBonusLevel: false, keyCapableStagesCount: 4));
            }

            // Control case: the replaying seed with a store of its own. One differing draw in ten
            // seeds is enough, since a single seed could match by chance.
            using (var s = new GeneratorScene(Infinity(), seed + 100))
                anyFreshDrawDiffers |= !first.SequenceEqual(s.Compose(12, out _, canGenerateBonus: false));
        }
        Assert.True(anyFreshDrawDiffers, "the replay must come from the store, not from the same random numbers");
    }

    [Fact]
    public void Saving_a_level_stores_its_paths_and_removes_the_level_before_it()
    {
        using var s = new GeneratorScene(Infinity());
        var eleven = s.Compose(11, out _, canGenerateBonus: false);
        s.Generator.SaveThisLastLevel(11, eleven);
        var twelve = s.Compose(12, out _, canGenerateBonus: false);

        s.Generator.SaveThisLastLevel(12, twelve);

        // Stored keys are made of the level number and the stage index, such as
        // 12_current_last_stage_number_0. All four of level 11 must be gone, so no stage of the
        // older level stays behind.
        for (int i = 0; i < 4; i++)
        {
            Assert.False(s.Store.HasKey($"11_current_last_stage_number_{i}"));
            Assert.Equal(twelve[i], s.Store.GetString($"12_current_last_stage_number_{i}"));
            Assert.True(s.World.Log.Contains("Stage: " + twelve[i] + " Saved"));
        }
    }

    /// <summary>
    /// One bad stage out of four spoils the whole stored level. The first row puts an unknown path
    /// at stage 1; the second deletes the key of stage 3, leaving only stages 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(1, "templates/stages/forest/removed_01.t.json")]  // a template that is no longer known
    [InlineData(3, null)]                                          // an incomplete set
    public void A_stored_level_that_cannot_be_restored_is_drawn_anew(int stage, string? storedPath)
    {
        using var s = new GeneratorScene(Infinity());
        s.Generator.SaveThisLastLevel(12, s.Compose(12, out _, canGenerateBonus: false));
        var key = $"12_current_last_stage_number_{stage}";
        if (storedPath == null) s.Store.DeleteKey(key);
        else s.Store.SetString(key, storedPath);
        // Cleared so that the count at the end covers only the second Compose: four entries mean
        // one for each stage of the new draw.
        s.Generator.earlierGeneratedStages.Clear();

        var paths = s.Compose(12, out _, canGenerateBonus: false);

        Assert.Equal(4, paths.Count);
        Assert.All(paths, p => Assert.Contains(p, s.Generator.AllPrefabPaths));
        Assert.Equal(4, s.Generator.EarlierGeneratedStages.Count);
    }

    [Fact]
    public void Keys_wait_for_the_first_levels_and_pause_only_after_a_collected_key()
    {
        // minLevelNumberForKeys = 2, minGamesCountForKey = 2; nothing collected yet counts as level 0.
        using var s = new GeneratorScene(Infinity());
        // Levels 0 to 2 get no key. Level 3 gets one that is not collected, so level 4 gets one
        // too. Collecting it there holds back levels 5 and 6, which are within two levels of it,
        // and level 7 is the next. Nothing is collected after that, so every level up to 10 has a
        // key.
        var placed = new List<int>();
        for (int level = 0; level <= 10; level++)
        {
            int index = s.Generator.ChooseGameKeyStage(level, isBonusLevel: false, keyCapableStagesCount: 3);
            if (index < 0) continue;
            placed.Add(level);
            Assert.Equal(level, s.Store.GetInt("key_level_number"));
            Assert.Equal(index, s.Store.GetInt("key_stage_number"));
            if (level == 4) s.Generator.GameKeyCollected();
        }

        // 3 is not collected, so 4 gets a key again; collected in 4, the next comes in 7.
        Assert.Equal([3, 4, 7, 8, 9, 10], placed);
        Assert.Equal(4, s.Store.GetInt("last_game_key_level"));
    }

    /// <summary>
    /// Level 5 is past the opening wait and nothing has been collected, so the missing key comes
    /// from the stage count of zero alone.
    /// </summary>
    [Fact]
    public void A_level_without_key_stages_gets_no_key_and_records_nothing()
    {
        using var s = new GeneratorScene(Infinity());

        Assert.Equal(-1, s.Generator.ChooseGameKeyStage(5, isBonusLevel: false, keyCapableStagesCount: 0));
        Assert.False(s.Store.HasKey("key_level_number"));
        Assert.False(s.Store.HasKey("key_stage_number"));
    }

    /// <summary>
    /// With three key stages the valid indexes are 0 to 2, so 3 is the first that no longer exists.
    /// An expected value of -1 stands for any drawn stage in that range, not for the absence of a
    /// key.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]   // the replayed level's stage
    [InlineData(5, false, -1)]  // stored for a level composed with more key stages: a drawn stage
    [InlineData(3, false, -1)]
    [InlineData(1, true, -1)]   // a bonus level always draws
    public void A_stored_key_stage_is_reused_only_when_it_exists(int storedIndex, bool bonus, int expected)
    {
        // Twenty seeds make it very unlikely that a random draw hits the stored stage each time
        // and passes for reuse.
        for (int seed = 1; seed <= 20; seed++)
        {
            using var s = new GeneratorScene(Infinity(), seed);
            s.Generator.LastLevelNumberWithKey = 9;
            s.Generator.LastStageNumberWithKey = storedIndex;

            int index = s.Generator.ChooseGameKeyStage(9, bonus, keyCapableStagesCount: 3);

            if (expected >= 0) Assert.Equal(expected, index);
            else Assert.InRange(index, 0, 2);
            // The returned stage is in the store afterwards, whether it was reused or drawn.
            Assert.Equal(index, s.Generator.LastStageNumberWithKey);
        }
    }

    [Fact]
    public void Persisted_values_live_under_their_keys_with_their_defaults()
    {
        using var s = new GeneratorScene(Infinity());
        var g = s.Generator;
        var values = new (string Key, int Default, Func<int> Get, Action<int> Set)[]
        {
            ("last_stage_type_number", 0, () => g.LastCompletedStageType, v => g.LastCompletedStageType = v),
            ("last_generated_stage_type_number", 0, () => g.LastGeneratedStageType, v => g.LastGeneratedStageType = v),
            ("last_game_key_level", 0, () => g.LastLevelWithCollectedGameKey, v => g.LastLevelWithCollectedGameKey = v),
            ("key_stage_number", -1, () => g.LastStageNumberWithKey, v => g.LastStageNumberWithKey = v),
            ("key_level_number", -1, () => g.LastLevelNumberWithKey, v => g.LastLevelNumberWithKey = v),
            ("last_special_event_number", 0, () => g.LastCompletedLevelNumberInSpecialEvent, v => g.LastCompletedLevelNumberInSpecialEvent = v),
            ("completed_special_level_count", 0, () => g.CompletedSpecialLevelsCount, v => g.CompletedSpecialLevelsCount = v),
        };

        // Each property gets its own number, 11 for the first and 17 for the last, so two
        // properties sharing a key would show up.
        int written = 10;
        foreach (var (key, fallback, get, set) in values)
        {
            Assert.Equal(fallback, get());
            set(++written);
            // The int.MinValue fallback keeps a value written under another key from passing. The
            // direct store write that follows, 111 for the first property, shows that the getter
            // reads the store and not a cached copy.
            Assert.Equal(written, s.Store.GetInt(key, int.MinValue));
            s.Store.SetInt(key, written + 100);
            Assert.Equal(written + 100, get());
        }
    }
}
