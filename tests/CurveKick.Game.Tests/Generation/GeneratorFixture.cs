/*
 * Builds a small, complete GeneratorData in memory, so tests can choose the bands and pre-built
 * levels without reading the shipped file. Data first makes the path lists per complexity and
 * scenery, then the pre-built and special-event levels, and finally gathers their paths into
 * prefabPaths. The path helpers are shared with the tests, which can therefore name an expected
 * template without repeating the format.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Tests.Generation;

/// <summary>
/// Small generator data built in code: four easy, medium and hard templates and two bonus templates
/// per scenery, pre-built levels and special-event levels with recognisable paths, and the bands given.
/// </summary>
internal static class GeneratorFixture
{
    public static readonly StageType[] AllTypes = Enum.GetValues<StageType>();

    /// <summary>
    /// The scenery name is lower-cased to form the folder: Forest with easy_01 gives
    /// templates/stages/forest/easy_01.t.json.
    /// </summary>
    public static string Path(StageType type, string name) => Path(type.ToString().ToLowerInvariant(), name);
    public static string Path(string folder, string name) => $"templates/stages/{folder}/{name}.t.json";

    public static string PrebuiltPath(int level) => Path("field", $"first_{level:D2}");
    public static string SpecialPath(int level) => Path("special", $"special_{level:D2}");

    public static GenerationStageInfo Weights(int easy, int medium, int hard) =>
        new() { easyStageWeight = easy, mediumStageWeight = medium, hardStageWeight = hard };

    /// <summary>
    /// The band gets stagesCount stage entries, all weighted 2, 1, 1 for easy, medium and hard.
    /// </summary>
    public static GenerationLevelInfo Band(int from, int to, int changeTypeLevelsCount, StageType[] types, int stagesCount = 3) => new()
    {
        fromNumber = from,
        toNumber = to,
        changeTypeLevelsCount = changeTypeLevelsCount,
        stagesTypes = types.ToList(),
        generationLevelInfos = Enumerable.Range(0, stagesCount).Select(_ => Weights(2, 1, 1)).ToList(),
    };

    /// <summary>
    /// Pre-built level i is the one stage "field/first_i" unless <paramref name="prebuiltFirstTypes"/>
    /// gives its scenery, then it is "&lt;type&gt;/easy_01"; special-event level k is "special/special_k".
    /// </summary>
    public static GeneratorData Data(int prebuiltCount, GenerationLevelInfo[] bands, int specialCount = 3,
        int levelsCountInSpecialEvent = 5, StageType[]? prebuiltFirstTypes = null)
    {
        var byComplexity = new Dictionary<string, List<StagesPathsByType>>();
        foreach (var complexity in new[] { "easy", "medium", "hard", "bonus" })
            byComplexity[complexity] = AllTypes.Select(t => new StagesPathsByType
            {
                type = t,
                paths = Enumerable.Range(1, complexity == "bonus" ? 2 : 4).Select(i => Path(t, $"{complexity}_{i:D2}")).ToList(),
            }).ToList();

        // When given, prebuiltFirstTypes needs at least prebuiltCount entries, because it is
        // indexed by level.
        var prebuilt = Enumerable.Range(0, prebuiltCount).Select(i => new PregeneratedStages
        {
            levelPaths = prebuiltFirstTypes != null ? [Path(prebuiltFirstTypes[i], "easy_01")] : [PrebuiltPath(i)],
        }).ToList();
        var special = Enumerable.Range(0, specialCount).Select(k => new PregeneratedStages { levelPaths = [SpecialPath(k)] }).ToList();

        // Each scenery starts with 14 known paths: four easy, four medium, four hard and two
        // bonus.
        var prefab = AllTypes.Select(t => new StagesPathsByType
        {
            type = t,
            paths = byComplexity.Values.SelectMany(l => l.First(e => e.type == t).paths).ToList(),
        }).ToList();
        // Only the first_ paths are new here. Levels made from prebuiltFirstTypes use easy_01
        // templates that are already listed, and adding those again would duplicate them. Both
        // these and the special-event paths go under the first scenery in AllTypes.
        prefab[0].paths.AddRange(prebuilt.SelectMany(l => l.levelPaths).Where(p => p.Contains("/first_")));
        prefab[0].paths.AddRange(special.SelectMany(l => l.levelPaths));

        var data = new GeneratorData
        {
            levelsCountInSpecialEvent = levelsCountInSpecialEvent,
            specialEventPregeneratedStages = special,
            mapPreviousLevelsCount = 3,
            mapNextLevelsCount = 4,
            prefabPaths = prefab,
            easyLevelsPaths = byComplexity["easy"],
            mediumLevelsPaths = byComplexity["medium"],
            hardLevelsPaths = byComplexity["hard"],
            bonusStagesPaths = byComplexity["bonus"],
            pregeneratedStages = prebuilt,
            generationLevelInfos = bands.ToList(),
            minLevelNumberForKeys = 2,
            minGamesCountForKey = 2,
        };
        // Validating here makes a fixture that breaks the data rules show up while it is being
        // built, before a generator uses it.
        data.Validate();
        return data;
    }
}
