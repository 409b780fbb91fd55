/*
 * Checks how the generator picks stage templates for a level number, mostly without playing the
 * levels. Each test describes its levels as data (pre-built ones first, then bands with a scenery
 * cycle), opens a generator scene on it and reads the composed paths and level type. Results also
 * depend on what the generator remembers between calls, such as the last completed scenery, the
 * special levels done and the stages already drawn. Tests that cover several levels therefore have
 * to report each completion in order.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using static CurveKick.Game.Gameplay.StageType;
using static CurveKick.Game.Tests.Generation.GeneratorFixture;

namespace CurveKick.Game.Tests.Generation;

public class CompositionTests
{
    // Pre-built levels 0-2, then bands [10, 20) cycling Forest, Beach every 2 levels with 3 stages
    // and [20, 30) cycling City, Winter every 3 levels with 2 stages.
    private static GeneratorData TwoBands() => Data(3, [Band(10, 20, 2, [Forest, Beach], 3), Band(20, 30, 3, [City, Winter], 2)]);

    /// <summary>
    /// The scenery index is (level - band start) / levels per scenery, modulo the number of
    /// sceneries. Level 12 gives (12 - 10) / 2 = 1, Beach; level 14 gives 2, which wraps to Forest.
    /// Past the bands the last one goes on counting from its own start: level 35 gives (35 - 20) /
    /// 3 = 5, and 5 modulo 2 is 1, Winter.
    /// </summary>
    [Theory]
    [InlineData(5, City, 2)]      // below every band: the last band, at its first type
    [InlineData(10, Forest, 3)]
    [InlineData(11, Forest, 3)]
    [InlineData(12, Beach, 3)]
    [InlineData(14, Forest, 3)]
    [InlineData(19, Forest, 3)]
    [InlineData(20, City, 2)]
    [InlineData(23, Winter, 2)]
    [InlineData(26, City, 2)]
    [InlineData(35, Winter, 2)]   // beyond every band: the last band keeps cycling
    [InlineData(1000, City, 2)]
    public void Infinity_levels_take_stage_count_and_scenery_from_their_band(int level, StageType type, int stagesCount)
    {
        using var s = new GeneratorScene(TwoBands());

        // Bonus levels are ruled out so that a change of scenery cannot replace the game level
        // under test.
        var paths = s.Compose(level, out var levelType, canGenerateBonus: false);

        Assert.Equal(LevelType.Game, levelType);
        Assert.Equal(stagesCount, paths.Count);
        Assert.All(paths, p => Assert.Equal(type, s.Generator.StageTypeByPath(p)));
        Assert.Equal(type, s.Generator.NewStageType);
        Assert.Equal((int)type, s.Generator.LastGeneratedStageType);
        Assert.Equal((int)type, s.Store.GetInt("last_generated_stage_type_number", -1));
    }

    /// <summary>
    /// The pre-built index is the level number minus the completed special levels, held at 0 from
    /// below: 4 - 2 = 2, while 1 - 3 = -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 2)]
    [InlineData(2, 4, 2)]  // special-event levels use up level numbers
    [InlineData(3, 1, 0)]  // more special levels than the number (a level set back by hand): the first level
    public void Prebuilt_levels_are_indexed_past_completed_special_levels(int completedSpecial, int level, int expectedPrebuilt)
    {
        using var s = new GeneratorScene(Data(5, [Band(5, 50, 4, [Forest])]));
        s.Generator.CompletedSpecialLevelsCount = completedSpecial;

        var paths = s.Compose(level, out var type);

        Assert.Equal(LevelType.Game, type);
        Assert.Equal([PrebuiltPath(expectedPrebuilt)], paths);
    }

    [Fact]
    public void Special_event_levels_come_every_fifth_level_after_the_last_one_and_rotate()
    {
        // Thirty pre-built levels cover the 24 played, so an ordinary level is recognised by its
        // pre-built path. The first special level is 5; completing it stores 6, and 6 + 5 makes 11
        // the next.
        using var s = new GeneratorScene(Data(30, [Band(30, 100, 4, [Field])], specialCount: 3, levelsCountInSpecialEvent: 5));
        s.AddMissionManager(specialEventRunning: true);
        var specials = new List<(int Level, string Path)>();

        for (int level = 0; level < 24; level++)
        {
            var paths = s.Compose(level, out var type);
            Assert.Equal(LevelType.Game, type);
            bool special = paths[0].Contains("/special/");
            // Set by hand in place of the level manager, and before the completion below, which
            // counts the level as special or not.
            s.Stages.IsCurrentLevelSpecialEvent = special;
            if (special) specials.Add((level, paths[0]));
            else Assert.Equal([PrebuiltPath(level - specials.Count)], paths);

            // The next level is composed while this one is played: never two special levels in a row.
            if (special) Assert.DoesNotContain("/special/", s.Compose(level + 1, out _)[0]);

            s.Generator.CompletedLevelsChanged(level + 1);
        }

        Assert.Equal([(5, SpecialPath(0)), (11, SpecialPath(1)), (17, SpecialPath(2)), (23, SpecialPath(0))], specials);
        Assert.Equal(4, s.Store.GetInt("completed_special_level_count"));
        Assert.Equal(24, s.Store.GetInt("last_special_event_number"));
    }

    /// <summary>
    /// Either condition alone is enough to stop special levels, but the error is logged only when
    /// an event runs and has no levels to offer.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_running_event_or_its_levels_no_special_level_is_composed(bool eventRunning, bool withoutSpecialLevels)
    {
        using var s = new GeneratorScene(Data(10, [Band(10, 100, 4, [Field])], specialCount: withoutSpecialLevels ? 0 : 3));
        s.AddMissionManager(eventRunning);

        for (int level = 0; level < 10; level++)
            Assert.Equal([PrebuiltPath(level)], s.Compose(level, out _));
        Assert.Equal(eventRunning && withoutSpecialLevels, s.World.Log.Contains("No special-event levels while the special event is available"));
    }

    [Theory]
    [InlineData(2, 1, 1, 0.50, 0.25, 0.25)]
    [InlineData(0, 0, 1, 0.00, 0.00, 1.00)]
    [InlineData(1, 0, 0, 1.00, 0.00, 0.00)]
    [InlineData(0, 3, 1, 0.00, 0.75, 0.25)]
    public void Complexities_are_drawn_in_proportion_to_their_weights(int easy, int medium, int hard, double pEasy, double pMedium, double pHard)
    {
        // At 20000 draws the standard deviation of a share is at most about 0.0035, so the 0.015
        // margin is over four of them; the fixed seed keeps the result repeatable.
        const int Draws = 20000;
        var random = new GameRandom(7);
        var info = Weights(easy, medium, hard);
        var counts = new Dictionary<StageComplexityType, int>();
        for (int i = 0; i < Draws; i++)
        {
            var c = info.GetLevelTypeByWeight(random);
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }

        Assert.DoesNotContain(StageComplexityType.None, counts.Keys);
        foreach (var (complexity, p) in new[] { (StageComplexityType.Easy, pEasy), (StageComplexityType.Medium, pMedium), (StageComplexityType.Hard, pHard) })
        {
            int n = counts.GetValueOrDefault(complexity);
            if (p == 0) Assert.Equal(0, n);
            else Assert.InRange(n / (double)Draws, p - 0.015, p + 0.015);
        }
    }

    [Fact]
    public void Infinity_stages_follow_the_drawn_complexity_and_are_not_repeated_before_their_list_is_used_up()
    {
        var data = Data(0, [Band(0, 100, 100, [Beach], 1)]);
        // Only hard stages carry weight, so the draws below come from one list and repeats can be
        // counted.
        data.generationLevelInfos[0].generationLevelInfos[0] = Weights(0, 0, 1);
        using var s = new GeneratorScene(data);

        var drawn = Enumerable.Range(0, 8).Select(level => s.Compose(level, out _, canGenerateBonus: false)[0]).ToList();

        // Once every candidate was drawn, all of them are candidates again.
        Assert.All(drawn, p => Assert.Contains(p, data.hardLevelsPaths.First(e => e.type == Beach).paths));
        Assert.Equal(4, drawn.Take(4).Distinct().Count());
        // Eight draws leave four remembered stages, not eight: the memory starts over when the
        // list runs out.
        Assert.Equal(4, s.Generator.EarlierGeneratedStages.Count);
    }

    /// <summary>
    /// Plays levels the way the level manager and the building half drive the composition: build the
    /// preloaded level when its number comes, else compose; preload the next number (the same number
    /// after a bonus level, which then may not be a bonus level again); complete.
    /// </summary>
    private static List<(int Level, LevelType Type, StageType Scenery)> Play(GeneratorScene s, int gameLevels, bool withPreload)
    {
        var played = new List<(int, LevelType, StageType)>();
        (List<string> Paths, int Number, LevelType Type)? preload = null;
        int completed = 0;
        while (completed < gameLevels)
        {
            int level = completed;
            List<string> paths;
            LevelType type;
            // A preloaded level is used only for the number it was composed for.
            if (preload is { } held && held.Number == level)
            {
                (paths, type) = (held.Paths, held.Type);
                preload = null;
            }
            else paths = s.Compose(level, out type);
            played.Add((level, type, s.Generator.StageTypeByPath(paths[0])));

            if (withPreload && preload == null)
            {
                // A bonus level does not use up its number, so the game level of that number still
                // follows it.
                int next = type == LevelType.Bonus ? level : level + 1;
                var nextPaths = s.Generator.GenerateLevel(next, s.Generator.LastGeneratedStageType, type != LevelType.Bonus, out var nextType);
                preload = (nextPaths, next, nextType);
            }

            // Completion comes after the preload, so the next level is composed while the
            // generator still holds the state from before this level ended.
            s.Generator.LevelCompleted(type);
            if (type == LevelType.Game) completed++;
        }
        return played;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scenery_change_brings_exactly_one_bonus_level_of_the_old_scenery_with_the_same_number(bool withPreload)
    {
        // Levels 0-1 pre-built (Field), then Field, Field, Forest, Forest, Beach, Beach, Field, ...
        using var s = new GeneratorScene(Data(2, [Band(2, 100, 2, [Field, Forest, Beach], 2)]));

        var played = Play(s, 11, withPreload);

        var expected = new List<(int, LevelType, StageType)>();
        var last = Field;
        for (int level = 0; level < 11; level++)
        {
            // Levels 2 and 3 are the band's Field turn, so the changes begin at 4: (4 - 4) / 2 = 0
            // is Forest, 6 is Beach, 8 is Field and 10 is Forest again. Level 4 thus expects a
            // Field bonus, then a Forest game level.
            var scenery = level < 4 ? Field : new[] { Forest, Beach, Field }[(level - 4) / 2 % 3];
            if (scenery != last) expected.Add((level, LevelType.Bonus, last));
            expected.Add((level, LevelType.Game, scenery));
            last = scenery;
        }
        Assert.Equal(expected, played);
        Assert.Equal((int)Forest, s.Generator.LastCompletedStageType);
    }

    public static TheoryData<int, string> UnresolvableBonus => new()
    {
        { (int)Field, "Count of bonus levels with type Fieldzero" },   // entry without paths
        { (int)City, "Count of bonus levels with type Cityzero" },     // no entry
        { 42, "Count of bonus levels with type 42zero" },              // no such scenery (a damaged store)
    };

    [Theory]
    [MemberData(nameof(UnresolvableBonus))]
    public void Without_a_bonus_template_for_the_old_scenery_the_game_level_is_played(int lastCompletedType, string error)
    {
        var data = Data(0, [Band(0, 100, 4, [Forest], 2)]);
        data.bonusStagesPaths.First(e => e.type == Field).paths.Clear();
        data.bonusStagesPaths.RemoveAll(e => e.type == City);
        using var s = new GeneratorScene(data);
        // A last scenery other than Forest makes a bonus level due at level 3, which the missing
        // template then prevents.
        s.Generator.LastCompletedStageType = lastCompletedType;

        var paths = s.Compose(3, out var type);

        Assert.Equal(LevelType.Game, type);
        Assert.Equal(2, paths.Count);
        Assert.All(paths, p => Assert.Equal(Forest, s.Generator.StageTypeByPath(p)));
        Assert.Contains(s.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message == error);
        Assert.Equal(lastCompletedType, s.Generator.LastCompletedStageType);
    }

    /// <summary>
    /// The map runs from level completed + 2 - previous to completed + next, and the index points
    /// at level completed + 1. With 3, 4 and 2 that is levels 1 to 6, and index 2 is level 3, the
    /// first City.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, new[] { Field, Forest, Beach, City, Winter }, 1)]  // level -1 is skipped
    [InlineData(3, 4, 2, new[] { Forest, Beach, City, Winter, City, Winter }, 2)]
    [InlineData(2, 1, 1, new[] { Forest, Beach }, 1)]
    public void The_map_lists_the_sceneries_around_the_next_level(int previous, int next, int completed, StageType[] expected, int expectedIndex)
    {
        // Pre-built levels 0-2 of Field, Forest and Beach, then City and Winter taking turns.
        var data = Data(3, [Band(3, 100, 1, [City, Winter])], prebuiltFirstTypes: [Field, Forest, Beach]);
        data.mapPreviousLevelsCount = previous;
        data.mapNextLevelsCount = next;
        using var s = new GeneratorScene(data);

        // Starts at a value no list position can have, so the check fails if the method leaves it
        // unset.
        int index = -7;
        var types = s.Generator.GetStagesForMap(completed, ref index);

        Assert.Equal(expected, types);
        Assert.Equal(expectedIndex, index);
    }
}
