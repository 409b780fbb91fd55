using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Generation;

/// <summary>
/// Turns a level number into a level. This half composes the level as an ordered list of stage
/// template paths (pre-built, infinity, special-event or bonus), keeps the generator's persisted
/// values, decides which stage receives the game key, and gives the world map the scenery types of
/// the levels around the next one. Building the composed level in the scene is the other half.
/// </summary>
public partial class Generator : Component
{
    public const string LAST_STAGE_TYPE_NUMBER = "last_stage_type_number";
    public const string LAST_GENERATED_WITHOUT_BONUS_STAGE_TYPE_NUMBER = "last_generated_stage_type_number";
    public const string LAST_LEVEL_WITH_GAME_KEY = "last_game_key_level";
    public const string LAST_STAGE_NUMBER_WITH_KEY = "key_stage_number";
    public const string LAST_LEVEL_NUMBER_WITH_KEY = "key_level_number";
    public const string LAST_SPECIAL_EVENT_LEVEL_NUMBER = "last_special_event_number";
    public const string COMPLETED_SPECIAL_LEVELS_COUNT = "completed_special_level_count";
    /// <summary>Middle part of the key of a stored infinity-level stage: level 12, stage 0 → "12_current_last_stage_number_0".</summary>
    public const string CURRENT_LAST_STAGE_NUMBER_PREFIX = "_current_last_stage_number_";

    /// <summary>Folder of the stage templates under the content root; stored paths start with it.</summary>
    public const string TEMPLATE_FOLDER = "templates/stages/";
    /// <summary>Extension of a stage template file; stored paths end with it.</summary>
    public const string TEMPLATE_EXTENSION = ".t.json";

    // Editor data, set from "generation/generator.json" (see GeneratorData).
    public int levelsCountInSpecialEvent;
    public List<PregeneratedStages> specialEventPregeneratedStages = new();
    public int mapPreviousLevelsCount;
    public int mapNextLevelsCount;
    public List<StagesPathsByType> prefabPaths = new();
    public List<StagesPathsByType> easyLevelsPaths = new();
    public List<StagesPathsByType> mediumLevelsPaths = new();
    public List<StagesPathsByType> hardLevelsPaths = new();
    public List<StagesPathsByType> bonusStagesPaths = new();
    public List<PregeneratedStages> pregeneratedStages = new();
    public List<GenerationLevelInfo> generationLevelInfos = new();
    public int minLevelNumberForKeys;
    public int minGamesCountForKey;

    /// <summary>Level in which a key was last placed since the game started.</summary>
    internal int keyLevelNumber;
    /// <summary>Every known template path, in the order of <see cref="prefabPaths"/>.</summary>
    internal readonly List<string> allPrefabPaths = new();
    /// <summary>Scenery type of the most recent composition that was not a special-event level.</summary>
    internal StageType newStageType;
    /// <summary>Templates drawn for infinity levels, so a template is not drawn again before its list is used up.</summary>
    internal readonly List<string> earlierGeneratedStages = new();

    private readonly Dictionary<string, StageType> typeByPath = new(StringComparer.Ordinal);
    private readonly List<string> working = new();
    private bool dataApplied;
    private IGeneratorStages? stagesSource;

    /// <summary>
    /// Answers what the composition cannot tell from paths. The building half sets its own; until
    /// then types come from <see cref="prefabPaths"/> and no level counts as built.
    /// </summary>
    public IGeneratorStages StagesInfo
    {
        get => stagesSource ??= new DataStages(this);
        set => stagesSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReadOnlyList<string> AllPrefabPaths => allPrefabPaths;
    public StageType NewStageType => newStageType;
    public IReadOnlyList<string> EarlierGeneratedStages => earlierGeneratedStages;

    // Persisted values: read and written on every access.
    /// <summary>Scenery type the player has reached; set when a bonus level is completed.</summary>
    public int LastCompletedStageType
    {
        get => Settings.Store.GetInt(LAST_STAGE_TYPE_NUMBER, 0);
        set => Settings.Store.SetInt(LAST_STAGE_TYPE_NUMBER, value);
    }

    /// <summary>Scenery type of the most recent composition that was not a special-event level.</summary>
    public int LastGeneratedStageType
    {
        get => Settings.Store.GetInt(LAST_GENERATED_WITHOUT_BONUS_STAGE_TYPE_NUMBER, 0);
        set => Settings.Store.SetInt(LAST_GENERATED_WITHOUT_BONUS_STAGE_TYPE_NUMBER, value);
    }

    public int LastLevelWithCollectedGameKey
    {
        get => StoredValues.Level(Settings.Store.GetInt(LAST_LEVEL_WITH_GAME_KEY, 0));
        set => Settings.Store.SetInt(LAST_LEVEL_WITH_GAME_KEY, value);
    }

    /// <summary>Index, among the key-capable stages of its level, of the stage that received the last placed key.</summary>
    public int LastStageNumberWithKey
    {
        get => Settings.Store.GetInt(LAST_STAGE_NUMBER_WITH_KEY, -1);
        set => Settings.Store.SetInt(LAST_STAGE_NUMBER_WITH_KEY, value);
    }

    public int LastLevelNumberWithKey
    {
        get => StoredValues.Level(Settings.Store.GetInt(LAST_LEVEL_NUMBER_WITH_KEY, -1), -1);
        set => Settings.Store.SetInt(LAST_LEVEL_NUMBER_WITH_KEY, value);
    }

    /// <summary>Completed-levels count right after the last completed special-event level.</summary>
    public int LastCompletedLevelNumberInSpecialEvent
    {
        get => StoredValues.Level(Settings.Store.GetInt(LAST_SPECIAL_EVENT_LEVEL_NUMBER, 0));
        set => Settings.Store.SetInt(LAST_SPECIAL_EVENT_LEVEL_NUMBER, value);
    }

    public int CompletedSpecialLevelsCount
    {
        get => StoredValues.Level(Settings.Store.GetInt(COMPLETED_SPECIAL_LEVELS_COUNT, 0));
        set => Settings.Store.SetInt(COMPLETED_SPECIAL_LEVELS_COUNT, value);
    }

    protected override void Awake()
    {
        if (!dataApplied) GeneratorData.Load(World).Apply(this);
        AwakeBuilding();
    }

    /// <summary>Creation work of the building half.</summary>
    partial void AwakeBuilding();

    /// <summary>Empties the building half's template cache.</summary>
    partial void ClearTemplateCache();

    /// <summary>Called once the editor data is in place: indexes the known template paths.</summary>
    internal void DataApplied()
    {
        dataApplied = true;
        allPrefabPaths.Clear();
        typeByPath.Clear();
        foreach (var entry in prefabPaths)
            foreach (var path in entry.paths)
            {
                allPrefabPaths.Add(path);
                typeByPath.TryAdd(path, entry.type);
            }
    }

    // ---- Events from the stage, the level manager and the statistics ----

    /// <summary>A game key was collected (the stage's key event).</summary>
    internal void GameKeyCollected() => LastLevelWithCollectedGameKey = keyLevelNumber;

    /// <summary>A level was completed (the level manager's completion event).</summary>
    internal void LevelCompleted(LevelType levelType)
    {
        // The composition after a bonus level has already moved on to the coming scenery.
        if (levelType == LevelType.Bonus) LastCompletedStageType = (int)newStageType;
        ClearTemplateCache();
    }

    /// <summary>The completed-levels count changed (the statistics' event); <paramref name="completedLevels"/> is the new count.</summary>
    internal void CompletedLevelsChanged(int completedLevels)
    {
        if (!StagesInfo.IsCurrentLevelSpecialEvent) return;
        CompletedSpecialLevelsCount += 1;
        LastCompletedLevelNumberInSpecialEvent = completedLevels;
    }

    // ---- Composition ----

    /// <summary>
    /// Composes level <paramref name="levelNumber"/> (the completed-levels count) as template paths in
    /// play order. <paramref name="lastCompletedStageType"/> is the scenery the player comes from: when
    /// the level's scenery differs and <paramref name="canGenerateBonus"/> is set, the result is a
    /// one-stage bonus level of that old scenery instead, with the same level number.
    /// </summary>
    public List<string> GenerateLevel(int levelNumber, int lastCompletedStageType, bool canGenerateBonus, out LevelType levelTypeOut)
    {
        int completedSpecial = CompletedSpecialLevelsCount;

        if (TryGenerateSpecialEventLevel(levelNumber, completedSpecial) is { } special)
        {
            levelTypeOut = LevelType.Game;
            return special;
        }

        List<string> result;
        int prebuilt = levelNumber - completedSpecial;
        if (pregeneratedStages.Count > 0 && prebuilt <= pregeneratedStages.Count - 1)
        {
            // A count of special levels above the level number (a level set back by hand) starts over at the first level.
            result = new List<string>(pregeneratedStages[Math.Max(0, prebuilt)].levelPaths);
        }
        else
        {
            var band = generationLevelInfos[GetGenerateListNumber(levelNumber)];
            result = RestoreInfinityLevel(levelNumber, band.generationLevelInfos.Count) ?? DrawInfinityLevel(levelNumber, band);
        }

        levelTypeOut = LevelType.Game;
        newStageType = levelNumber > pregeneratedStages.Count - 1
            ? GetStageTypeForInfinityLevels(generationLevelInfos[GetGenerateListNumber(levelNumber)], levelNumber)
            : StagesInfo.GetTemplateStageType(result[0]);
        LastGeneratedStageType = (int)newStageType;

        if ((int)newStageType == lastCompletedStageType || !canGenerateBonus) return result;

        var oldType = (StageType)lastCompletedStageType;
        var bonus = GetStagesPathsByType(bonusStagesPaths, oldType);
        if (bonus == null || bonus.paths.Count == 0)
        {
            World.Log.Error("Count of bonus levels with type " + oldType + "zero");
            // Without a bonus template the game level is played; the scenery change is tried again next time.
            return result;
        }
        levelTypeOut = LevelType.Bonus;
        return new List<string> { bonus.paths[World.Random.Range(0, bonus.paths.Count)] };
    }

    private List<string>? TryGenerateSpecialEventLevel(int levelNumber, int completedSpecial)
    {
        if (MissionManager.Instance is not { IsSpecialEventAvailable: true }) return null;
        if (specialEventPregeneratedStages.Count == 0)
        {
            World.Log.Error("No special-event levels while the special event is available");
            return null;
        }
        // While a special-event level is played the next number is never one.
        int from = StagesInfo.IsCurrentLevelSpecialEvent ? levelNumber : LastCompletedLevelNumberInSpecialEvent;
        if (levelNumber < from + levelsCountInSpecialEvent) return null;
        int count = specialEventPregeneratedStages.Count;
        int k = (completedSpecial % count + count) % count;
        return new List<string>(specialEventPregeneratedStages[k].levelPaths);
    }

    /// <summary>The stored stages of an infinity level, or null when any is missing or no longer a known template.</summary>
    private List<string>? RestoreInfinityLevel(int levelNumber, int stagesCount)
    {
        if (stagesCount < 1) return null;
        var restored = new List<string>(stagesCount);
        for (int i = 0; i < stagesCount; i++)
        {
            var path = GetLevelNameInList(levelNumber, i, out bool success);
            if (!success || !typeByPath.ContainsKey(path)) return null;
            restored.Add(path);
        }
        return restored;
    }

    private List<string> DrawInfinityLevel(int levelNumber, GenerationLevelInfo band)
    {
        var result = new List<string>(band.generationLevelInfos.Count);
        var random = World.Random;
        foreach (var stage in band.generationLevelInfos)
        {
            var complexity = stage.GetLevelTypeByWeight(random);
            var type = GetStageTypeForInfinityLevels(band, levelNumber);
            var candidates = CandidatesFor(complexity, type);

            working.Clear();
            foreach (var path in candidates)
                if (!earlierGeneratedStages.Contains(path)) working.Add(path);
            if (working.Count == 0) working.AddRange(candidates);

            var picked = working[random.Range(0, working.Count)];
            result.Add(picked);
            if (!earlierGeneratedStages.Contains(picked)) earlierGeneratedStages.Add(picked);
        }
        return result;
    }

    private List<string> CandidatesFor(StageComplexityType complexity, StageType type)
    {
        var lists = complexity switch
        {
            StageComplexityType.Easy => easyLevelsPaths,
            StageComplexityType.Medium => mediumLevelsPaths,
            _ => hardLevelsPaths,
        };
        var entry = GetStagesPathsByType(lists, type);
        if (entry == null || entry.paths.Count == 0)
            throw new InvalidOperationException($"The generator has no {complexity} stage templates of type {type}.");
        return entry.paths;
    }

    /// <summary>Index of the first band holding <paramref name="levelNumber"/>; the last band when none does.</summary>
    public int GetGenerateListNumber(int levelNumber)
    {
        for (int i = 0; i < generationLevelInfos.Count; i++)
        {
            var band = generationLevelInfos[i];
            if (band.fromNumber <= levelNumber && levelNumber < band.toNumber) return i;
        }
        return generationLevelInfos.Count - 1;
    }

    /// <summary>The band's scenery type for a level: each type holds for <c>changeTypeLevelsCount</c> levels, then the next follows.</summary>
    public static StageType GetStageTypeForInfinityLevels(GenerationLevelInfo info, int levelNumber)
    {
        if (levelNumber <= info.fromNumber) return info.stagesTypes[0];
        int j = (levelNumber - info.fromNumber) / info.changeTypeLevelsCount;
        return info.stagesTypes[j % info.stagesTypes.Count];
    }

    /// <summary>The type under which <see cref="prefabPaths"/> lists the path; Field for an unknown path.</summary>
    public StageType StageTypeByPath(string path) =>
        typeByPath.TryGetValue(path, out var type) ? type : StageType.Field;

    /// <summary>First entry of the type, or null.</summary>
    public static StagesPathsByType? GetStagesPathsByType(List<StagesPathsByType> list, StageType type)
    {
        foreach (var entry in list)
            if (entry != null && entry.type == type) return entry;
        return null;
    }

    // ---- Stored infinity levels ----

    /// <summary>Settings key of a stored infinity-level stage.</summary>
    public static string StageKey(int levelNumber, int stageNumber) =>
        levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + CURRENT_LAST_STAGE_NUMBER_PREFIX
        + stageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stored template path of a stage of a level, or "" with <paramref name="success"/> false.</summary>
    public string GetLevelNameInList(int levelNumber, int stageNumber, out bool success)
    {
        var key = StageKey(levelNumber, stageNumber);
        success = Settings.Store.HasKey(key);
        return success ? Settings.Store.GetString(key, "") : "";
    }

    /// <summary>
    /// Stores the built level's template paths (in play order) under its number, so a replay gets the
    /// same stages, and removes the stored stages of the number before it.
    /// </summary>
    public void SaveThisLastLevel(int levelNumber, IReadOnlyList<string> stagePaths)
    {
        for (int i = 0; i < stagePaths.Count; i++)
        {
            Settings.Store.SetString(StageKey(levelNumber, i), stagePaths[i]);
            World.Log.Info("Stage: " + stagePaths[i] + " Saved");
        }
        for (int i = 0; ; i++)
        {
            var key = StageKey(levelNumber - 1, i);
            if (!Settings.Store.HasKey(key)) break;
            Settings.Store.DeleteKey(key);
        }
    }

    // ---- Game key ----

    /// <summary>
    /// Decides whether level <paramref name="levelNumber"/>, just built with
    /// <paramref name="keyCapableStagesCount"/> stages able to hold a key, gets the game key, and on
    /// which of those stages (counted in play order). Returns the index, or -1 for no key; a placed
    /// key is recorded, so a replayed level gets its key on the same stage.
    /// </summary>
    public int ChooseGameKeyStage(int levelNumber, bool isBonusLevel, int keyCapableStagesCount)
    {
        if (levelNumber < minLevelNumberForKeys) return -1;
        // Only a collected key starts the pause; an uncollected one comes again in the next level.
        if (LastLevelWithCollectedGameKey + minGamesCountForKey >= levelNumber) return -1;
        if (keyCapableStagesCount <= 0) return -1;

        int index = World.Random.Range(0, keyCapableStagesCount);
        if (!isBonusLevel && LastLevelNumberWithKey == levelNumber)
        {
            int stored = LastStageNumberWithKey;
            // A replay composed differently may have fewer key stages; then the drawn stage stands.
            if (stored >= 0 && stored < keyCapableStagesCount) index = stored;
        }

        keyLevelNumber = levelNumber;
        LastLevelNumberWithKey = levelNumber;
        LastStageNumberWithKey = index;
        return index;
    }

    // ---- World map ----

    /// <summary>
    /// Scenery types of the levels around the next one for the world map:
    /// <c>mapPreviousLevelsCount</c> levels up to <paramref name="completedLevel"/> + 1 (none below 0),
    /// then <c>mapNextLevelsCount</c> − 1 after it. <paramref name="nextLevelIndex"/> receives the list
    /// index of <paramref name="completedLevel"/> + 1. The level manager passes the completed-levels
    /// count, less 1 while a bonus level is the current level.
    /// </summary>
    public List<StageType> GetStagesForMap(int completedLevel, ref int nextLevelIndex)
    {
        var types = new List<StageType>(Math.Max(0, mapPreviousLevelsCount) + Math.Max(0, mapNextLevelsCount));
        for (int x = completedLevel + 2 - mapPreviousLevelsCount; x <= completedLevel + 1; x++)
            if (x >= 0) types.Add(MapTypeOf(x));
        nextLevelIndex = types.Count - 1;
        for (int x = completedLevel + 2; x <= completedLevel + mapNextLevelsCount; x++)
            types.Add(MapTypeOf(x));
        return types;
    }

    private StageType MapTypeOf(int levelNumber) =>
        levelNumber > pregeneratedStages.Count - 1
            ? GetStageTypeForInfinityLevels(generationLevelInfos[GetGenerateListNumber(levelNumber)], levelNumber)
            : StageTypeByPath(pregeneratedStages[levelNumber].levelPaths[0]);

    // ---- Template paths ----

    /// <summary>True for "templates/stages/&lt;scenery&gt;/&lt;name&gt;.t.json" with a non-empty name part.</summary>
    public static bool IsTemplatePath(string path) =>
        path.Length > TEMPLATE_FOLDER.Length + TEMPLATE_EXTENSION.Length
        && path.StartsWith(TEMPLATE_FOLDER, StringComparison.Ordinal)
        && path.EndsWith(TEMPLATE_EXTENSION, StringComparison.Ordinal);

    /// <summary>
    /// The resource name a template is loaded by: the stored path without its folder and extension,
    /// "templates/stages/field/easy_01.t.json" → "field/easy_01".
    /// </summary>
    /// <exception cref="ArgumentException">The path does not have that form.</exception>
    public static string ResourceNameOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsTemplatePath(path))
            throw new ArgumentException($"\"{path}\" is not a stage template path \"{TEMPLATE_FOLDER}<scenery>/<name>{TEMPLATE_EXTENSION}\".", nameof(path));
        return path.Substring(TEMPLATE_FOLDER.Length, path.Length - TEMPLATE_FOLDER.Length - TEMPLATE_EXTENSION.Length);
    }

    /// <summary>Answers from the data alone: types by path, and no level built.</summary>
    private sealed class DataStages(Generator generator) : IGeneratorStages
    {
        public bool IsCurrentLevelSpecialEvent => false;
        public StageType GetTemplateStageType(string path) => generator.StageTypeByPath(path);
    }
}
