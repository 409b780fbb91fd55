using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using static CurveKick.Game.Gameplay.StageType;
using static CurveKick.Game.Tests.Building.BuildingContent;

namespace CurveKick.Game.Tests.Building;

/// <summary>
/// A live game scene over <see cref="BuildingContent"/>: profile services, a level manager holding the
/// key template, and a generator with small data — pre-built levels 0-5 (Field up to level 3, then
/// Forest, so level 4 starts with a Field bonus level), two-stage infinity levels from level 6, one
/// special-event level every two levels while the event runs, two challenge levels, tribunes beside
/// Field stages and an end piece per scenery.
/// </summary>
internal sealed class BuildingWorld : GameTestWorld
{
    public static readonly string[][] Prebuilt =
    [
        [P("field/a"), P("field/b"), P("field/c")],
        [P("field/d"), P("field/e")],
        [P("field/b"), P("field/a")],
        [P("field/e"), P("field/d")],
        [P("forest/a"), P("forest/b")],
        [P("forest/c"), P("forest/d")],
    ];

    public BuildingWorld(Action<GeneratorData>? edit = null, int seed = 1, bool? specialEvent = null) : base(seed, contentRoot: Root)
    {
        AddServices();
        LevelManager = new GameObject(World, "LevelManager", Scene).AddComponent<LevelManager>();
        LevelManager.gameKeyPrefab = World.Resources.Load<GameKey>(KeyTemplate);
        if (specialEvent is { } running) AddMissionManager(running);

        var data = Data();
        edit?.Invoke(data);
        data.Validate();
        Generator = Add<Generator>("Generator", data.Apply);
    }

    public LevelManager LevelManager { get; }
    public Generator Generator { get; }

    public static GeneratorData Data()
    {
        StagesPathsByType Of(StageType type, params string[] names) => new() { type = type, paths = names.Select(P).ToList() };
        List<StagesPathsByType> Draw() => [Of(Field, "field/a", "field/d", "field/e"), Of(Forest, "forest/a", "forest/b", "forest/c", "forest/d")];
        return new GeneratorData
        {
            levelsCountInSpecialEvent = 2,
            specialEventPregeneratedStages = [new PregeneratedStages { levelPaths = [P("special/a")] }],
            mapPreviousLevelsCount = 3,
            mapNextLevelsCount = 4,
            prefabPaths =
            [
                Of(Field, "field/a", "field/b", "field/c", "field/d", "field/e", "field/bonus", "special/a"),
                Of(Forest, "forest/a", "forest/b", "forest/c", "forest/d", "forest/bonus"),
            ],
            easyLevelsPaths = Draw(),
            mediumLevelsPaths = Draw(),
            hardLevelsPaths = Draw(),
            bonusStagesPaths = [Of(Field, "field/bonus"), Of(Forest, "forest/bonus")],
            pregeneratedStages = Prebuilt.Select(l => new PregeneratedStages { levelPaths = l.ToList() }).ToList(),
            generationLevelInfos =
            [
                new GenerationLevelInfo
                {
                    fromNumber = 6, toNumber = 1000, changeTypeLevelsCount = 4, stagesTypes = [Forest, Field],
                    generationLevelInfos = [new GenerationStageInfo { easyStageWeight = 1 }, new GenerationStageInfo { mediumStageWeight = 1 }],
                },
            ],
            minLevelNumberForKeys = 0,
            minGamesCountForKey = 0,
            challengeStages =
            [
                new ChallengeStagesPathsByType { paths = [P("challenge/one")] },
                new ChallengeStagesPathsByType { paths = [P("challenge/two"), P("challenge/one")] },
            ],
            fieldTribunePrefab = Tribune,
            lastFieldTribunePrefab = LastTribune,
            lastStagesBytType =
            [
                new LastStageBytType { type = Field, lastPiece = FieldEnd },
                new LastStageBytType { type = Forest, lastPiece = ForestEnd },
                new LastStageBytType { type = Field, isForSpecialEventStage = true, lastPiece = SpecialEnd },
            ],
            groundLayer = 8,
            groundThickness = 1f,
            groundFriction = 0.8f,
            groundBounciness = 0.3f,
        };
    }

    /// <summary>Tears down the current level and builds level <paramref name="levelNumber"/>, as the level manager does.</summary>
    public List<Stage> Build(int levelNumber, out LevelType type)
    {
        Generator.ResetGenerator();
        return Generator.GenerateAndInstantiateLevel(levelNumber, out type);
    }

    /// <summary>The template paths the current stages were built from, in play order.</summary>
    public List<string> BuiltPaths() => Generator.Stages.Select(s => Generator.PathOf(s)!).ToList();

    /// <summary>Completes the current level as the level manager and the statistics report it.</summary>
    public void Complete(LevelType type, int completedLevelsAfter)
    {
        if (type != LevelType.Bonus) Generator.CompletedLevelsChanged(completedLevelsAfter);
        Generator.LevelCompleted(type);
    }

    /// <summary>Builds and completes the levels before <paramref name="levelNumber"/> (game levels only), then builds it.</summary>
    public List<Stage> PlayUpTo(int levelNumber, out LevelType type)
    {
        for (int level = 0; ; level++)
        {
            var built = Build(level, out type);
            if (level == levelNumber) return built;
            Assert.Equal(LevelType.Game, type);
            Complete(type, level + 1);
        }
    }

    /// <summary>Plays frames until the held preload has every template, or fails after two seconds.</summary>
    public void WaitForPreload()
    {
        for (int i = 0; i < 240; i++)
        {
            if (Generator.nextGeneratedStagesPrefabs is { } slots && slots.All(s => s != null)) return;
            World.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        throw new TimeoutException("the preload did not complete");
    }

    public int LogCount(string line) => World.Log.Recent.Count(e => e.Message == line);
}
