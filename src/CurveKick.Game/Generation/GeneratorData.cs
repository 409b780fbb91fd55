/*
 * Turns the generator's JSON data into checked settings and hands them to a Generator. Both Load
 * overloads pass the strict Options and a call to Validate to TuningJson.Load. Validate first
 * builds a table from template path to scenery type, then holds the other path lists and the level
 * bands against it, and leaves the building fields to ValidateBuilding. Errors gather in one list
 * and end in a single exception. Apply does no checking of its own, so it should be given data
 * that has passed Validate.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>
/// The generator's editor data from "generation/generator.json": template paths by scenery and
/// complexity, the pre-built, special-event and bonus levels, the bands of infinity levels, the key
/// and map numbers. Keys are the component's field names; scenery types are written by name.
/// </summary>
public sealed class GeneratorData
{
    public const string FileName = "generator.json";

    /// <summary>
    /// With 'required' the JSON reader rejects a file that lacks the key, so a forgotten number
    /// cannot slip in as 0. Members without 'required' may be left out and keep their initial
    /// value.
    /// </summary>
    public required int levelsCountInSpecialEvent;
    /// <summary>
    /// Left out of the file, this stays an empty list, which passes Validate because CheckLevels
    /// then has nothing to visit.
    /// </summary>
    public List<PregeneratedStages> specialEventPregeneratedStages = new();
    public required int mapPreviousLevelsCount;
    public required int mapNextLevelsCount;
    public required List<StagesPathsByType> prefabPaths;
    public required List<StagesPathsByType> easyLevelsPaths;
    public required List<StagesPathsByType> mediumLevelsPaths;
    public required List<StagesPathsByType> hardLevelsPaths;
    public required List<StagesPathsByType> bonusStagesPaths;
    public required List<PregeneratedStages> pregeneratedStages;
    public required List<GenerationLevelInfo> generationLevelInfos;
    public required int minLevelNumberForKeys;
    public required int minGamesCountForKey;

    // Building: challenge levels, scenery pieces, the merged ground's collider and the test override.
    public List<ChallengeStagesPathsByType> challengeStages = new();
    /// <summary>
    /// Null means no tribune. ValidateBuilding rejects an empty string, so leaving the key out is
    /// the one accepted way to say so.
    /// </summary>
    public string? lastFieldTribunePrefab;
    public string? fieldTribunePrefab;
    public List<LastStageBytType> lastStagesBytType = new();
    public int groundLayer;
    public float groundThickness = 1f;
    public float groundFriction = 0.6f;
    public float groundBounciness;
    public LevelType testLevelType;
    public List<string>? TESTPATHS;

    /// <summary>
    /// IncludeFields is needed because the data lives in public fields, which the serializer skips
    /// by default. Unmapped keys are errors, since a misspelt optional key would otherwise leave
    /// its default in force unnoticed. Null is refused for non-nullable members but not for the
    /// elements inside a list, which is why ForEach and CheckPathForm test for it themselves.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters =
        {
            new JsonStringEnumConverter<StageType>(allowIntegerValues: false),
            new JsonStringEnumConverter<LevelType>(allowIntegerValues: false),
        },
    };

    public const string Folder = "generation";
    private const string Label = "Generator data ";

    /// <summary>Path on disk of the data file of the world's content.</summary>
    public static string PathOf(World world) => world.Resources.FullPath(Folder + "/" + FileName);

    /// <summary>Reads the world's generator data through its resources.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or breaks a rule of the data; the message names the file and the fields.</exception>
    public static GeneratorData Load(World world) =>
        TuningJson.Load<GeneratorData>(world, Folder + "/" + FileName, static d => d.Validate(), Options, Label);

    /// <summary>Reads a generator data file outside any world's content (checking a copy of the file).</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or breaks a rule of the data; the message names the file and the fields.</exception>
    public static GeneratorData Load(string path) => TuningJson.Load<GeneratorData>(path, static d => d.Validate(), Options, Label);

    /// <summary>Checks the rules the composition relies on; all broken rules are reported together.</summary>
    /// <exception cref="InvalidDataException">A rule is broken.</exception>
    public void Validate()
    {
        var errors = new List<string>();
        // Fail only records the message and the checks go on, so later steps must cope with data
        // already found bad, such as null entries or malformed paths.
        void Fail(string message) => errors.Add(message);

        if (levelsCountInSpecialEvent < 1) Fail($"'levelsCountInSpecialEvent' must be at least 1, is {levelsCountInSpecialEvent}");
        if (mapPreviousLevelsCount < 0) Fail($"'mapPreviousLevelsCount' must not be negative, is {mapPreviousLevelsCount}");
        if (mapNextLevelsCount < 0) Fail($"'mapNextLevelsCount' must not be negative, is {mapNextLevelsCount}");
        if (minLevelNumberForKeys < 0) Fail($"'minLevelNumberForKeys' must not be negative, is {minLevelNumberForKeys}");
        if (minGamesCountForKey < 0) Fail($"'minGamesCountForKey' must not be negative, is {minGamesCountForKey}");

        // Every path the other lists name must be a known template with one type, or stored infinity
        // levels could not be restored and scenery types would be guessed.
        var typeByPath = new Dictionary<string, StageType>(StringComparer.Ordinal);
        // This pass fills typeByPath and has to run before the first CheckKnown call; otherwise
        // correct paths would be reported as unlisted.
        ForEach(prefabPaths, "prefabPaths", Fail, (entry, at) =>
        {
            for (int i = 0; i < entry.paths.Count; i++)
            {
                var p = entry.paths[i];
                var pathAt = $"{at}.paths[{i}]";
                // A malformed path stays out of the table. Another list naming it gets the same
                // form error from CheckKnown, not a misleading "does not list".
                if (!CheckPathForm(p, pathAt, Fail)) continue;
                // The first entry keeps its type, and a repeat is an error even under the same
                // type. Comparison is ordinal, so paths differing only in case count as two.
                if (!typeByPath.TryAdd(p, entry.type)) Fail($"'{pathAt}' lists \"{p}\" a second time");
            }
        });

        // Pass null for mustBeOfType where a level may mix scenery types; otherwise the path must
        // be listed in 'prefabPaths' under exactly that type.
        void CheckKnown(string? p, string at, StageType? mustBeOfType)
        {
            if (!CheckPathForm(p, at, Fail)) return;
            if (!typeByPath.TryGetValue(p!, out var type)) Fail($"'{at}' names \"{p}\", which 'prefabPaths' does not list");
            else if (mustBeOfType is { } expected && type != expected) Fail($"'{at}' names \"{p}\" under {expected}, but 'prefabPaths' lists it under {type}");
        }

        void CheckLevels(List<PregeneratedStages> levels, string name)
        {
            ForEach(levels, name, Fail, (level, at) =>
            {
                if (level.levelPaths.Count == 0) Fail($"'{at}.levelPaths' must hold at least one path");
                for (int i = 0; i < level.levelPaths.Count; i++) CheckKnown(level.levelPaths[i], $"{at}.levelPaths[{i}]", null);
            });
        }
        CheckLevels(pregeneratedStages, "pregeneratedStages");
        CheckLevels(specialEventPregeneratedStages, "specialEventPregeneratedStages");

        if (generationLevelInfos.Count == 0) Fail("'generationLevelInfos' must hold at least one band");
        // Collects each pair of scenery type and complexity that some band can draw, so that path
        // lists are demanded only for those.
        var reachable = new HashSet<(StageType, StageComplexityType)>();
        // Seeded with the enum's zero value, so bonus paths for that type are required even if no
        // band or pre-built level uses it.
        var reachableTypes = new HashSet<StageType> { default };
        ForEach(generationLevelInfos, "generationLevelInfos", Fail, (band, at) =>
        {
            if (band.fromNumber < 0) Fail($"'{at}.fromNumber' must not be negative, is {band.fromNumber}");
            // The two numbers must differ: 10 to 10 is refused, 10 to 11 passes.
            if (band.toNumber <= band.fromNumber) Fail($"'{at}.toNumber' must be greater than 'fromNumber' ({band.fromNumber}), is {band.toNumber}");
            if (band.changeTypeLevelsCount < 1) Fail($"'{at}.changeTypeLevelsCount' must be at least 1, is {band.changeTypeLevelsCount}");
            if (band.stagesTypes.Count == 0) Fail($"'{at}.stagesTypes' must hold at least one type");
            if (band.generationLevelInfos.Count == 0) Fail($"'{at}.generationLevelInfos' must hold at least one stage");
            ForEach(band.generationLevelInfos, at + ".generationLevelInfos", Fail, (stage, stageAt) =>
            {
                // Negative weights are tested first because a sum can hide them: -1, 2 and 0 add
                // up to 1 and would pass the second test.
                if (stage.easyStageWeight < 0 || stage.mediumStageWeight < 0 || stage.hardStageWeight < 0)
                    Fail($"'{stageAt}' weights must not be negative");
                else if (stage.easyStageWeight + stage.mediumStageWeight + stage.hardStageWeight < 1)
                    Fail($"'{stageAt}' needs at least one positive weight");
                // Each type of the band is paired with each positive weight. Types A and B with
                // weights 3, 0, 1 give A and B as Easy and Hard, so no medium list is demanded for
                // this stage. Repeats from other stages collapse in the set.
                foreach (var type in band.stagesTypes)
                {
                    if (stage.easyStageWeight > 0) reachable.Add((type, StageComplexityType.Easy));
                    if (stage.mediumStageWeight > 0) reachable.Add((type, StageComplexityType.Medium));
                    if (stage.hardStageWeight > 0) reachable.Add((type, StageComplexityType.Hard));
                }
            });
            reachableTypes.UnionWith(band.stagesTypes);
        });

        void CheckByType(List<StagesPathsByType> lists, string name)
        {
            ForEach(lists, name, Fail, (entry, at) =>
            {
                for (int i = 0; i < entry.paths.Count; i++) CheckKnown(entry.paths[i], $"{at}.paths[{i}]", entry.type);
            });
        }
        CheckByType(easyLevelsPaths, "easyLevelsPaths");
        CheckByType(mediumLevelsPaths, "mediumLevelsPaths");
        CheckByType(hardLevelsPaths, "hardLevelsPaths");
        CheckByType(bonusStagesPaths, "bonusStagesPaths");

        // A hash set has no order to rely on, so sorting by type and then complexity keeps the
        // messages in a stable order.
        foreach (var (type, complexity) in reachable.OrderBy(r => r.Item1).ThenBy(r => r.Item2))
        {
            // The last arm stands for Hard, the only other complexity that was added to the set.
            var (list, name) = complexity switch
            {
                StageComplexityType.Easy => (easyLevelsPaths, "easyLevelsPaths"),
                StageComplexityType.Medium => (mediumLevelsPaths, "mediumLevelsPaths"),
                _ => (hardLevelsPaths, "hardLevelsPaths"),
            };
            // The pattern fails both for a missing entry and for one whose path list is empty.
            if (Generator.GetStagesPathsByType(list, type) is not { paths.Count: > 0 })
                Fail($"'{name}' needs an entry for {type} with at least one path (a band draws {complexity} stages of {type})");
        }

        // A bonus level shows the scenery the player leaves: any type a level can have, and Field
        // before anything was reached.
        foreach (var level in pregeneratedStages)
            if (level is { levelPaths: [var first, ..] } && first != null && typeByPath.TryGetValue(first, out var t)) reachableTypes.Add(t);
        // The set is complete only here: the default type, the bands' types, and the type of each
        // pre-built level's first path. First paths that are null or unlisted were reported
        // earlier and are skipped.
        foreach (var type in reachableTypes.Order())
            if (Generator.GetStagesPathsByType(bonusStagesPaths, type) is not { paths.Count: > 0 })
                Fail($"'bonusStagesPaths' needs an entry for {type} with at least one path");

        ValidateBuilding(Fail);

        // Thrown only after the building checks, so their messages join the same text, separated
        // by semicolons.
        if (errors.Count > 0) throw new InvalidDataException(string.Join("; ", errors) + ".");
    }

    private void ValidateBuilding(Action<string> fail)
    {
        // Challenge paths are checked for form alone and need not appear in 'prefabPaths'.
        ForEach(challengeStages, "challengeStages", fail, (challenge, at) =>
        {
            if (challenge.paths.Count == 0) fail($"'{at}.paths' must hold at least one path");
            for (int i = 0; i < challenge.paths.Count; i++) CheckPathForm(challenge.paths[i], $"{at}.paths[{i}]", fail);
        });
        if (lastFieldTribunePrefab is { Length: 0 }) fail("'lastFieldTribunePrefab' is empty (leave it out for no tribune)");
        if (fieldTribunePrefab is { Length: 0 }) fail("'fieldTribunePrefab' is empty (leave it out for no tribune)");
        ForEach(lastStagesBytType, "lastStagesBytType", fail, (piece, at) =>
        {
            if (string.IsNullOrWhiteSpace(piece.lastPiece)) fail($"'{at}.lastPiece' must name a template");
        });
        // The key is type plus event flag, so one type may have two entries, one for each flag
        // value. Null entries are passed over because ForEach has reported them.
        var pieces = new HashSet<(StageType, bool)>();
        foreach (var piece in lastStagesBytType)
            if (piece != null && !pieces.Add((piece.type, piece.isForSpecialEventStage)))
                fail($"'lastStagesBytType' has a second entry for {piece.type} (special event: {piece.isForSpecialEventStage}); only the first would be used");
        if (groundLayer is < 0 or > 31) fail($"'groundLayer' must lie in 0…31, is {groundLayer}");
        // NaN makes a comparison false, so the negated form rejects it where "<= 0" would not.
        // IsFinite also turns away positive infinity, which is above 0.
        if (!(groundThickness > 0f) || !float.IsFinite(groundThickness)) fail($"'groundThickness' must be above 0, is {groundThickness}");
        if (!(groundFriction >= 0f) || !float.IsFinite(groundFriction)) fail($"'groundFriction' must not be negative, is {groundFriction}");
        // The upper bound already excludes infinity and the negation excludes NaN, so IsFinite is
        // not needed.
        if (!(groundBounciness >= 0f && groundBounciness <= 1f)) fail($"'groundBounciness' must lie in 0…1, is {groundBounciness}");
        if (testLevelType != LevelType.None && TESTPATHS is not { Count: > 0 })
            fail($"'testLevelType' is {testLevelType} but 'TESTPATHS' names no template");
        // Runs whenever the list is present, so a bad test path is an error even while
        // 'testLevelType' is None.
        if (TESTPATHS != null)
            for (int i = 0; i < TESTPATHS.Count; i++) CheckPathForm(TESTPATHS[i], $"TESTPATHS[{i}]", fail);
    }

    /// <summary>
    /// Reports the problem itself and returns true only for a non-null, well-formed path;
    /// CheckKnown depends on that before its lookup.
    /// </summary>
    private static bool CheckPathForm(string? p, string at, Action<string> fail)
    {
        if (p == null) { fail($"'{at}' is null"); return false; }
        if (!Generator.IsTemplatePath(p))
        {
            fail($"'{at}' is \"{p}\"; a template path is \"{Generator.TEMPLATE_FOLDER}<scenery>/<name>{Generator.TEMPLATE_EXTENSION}\"");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reports null elements and keeps them from the check, so callbacks can use the entry
    /// directly. The position passed on lets nested calls build full names such as
    /// generationLevelInfos[2].generationLevelInfos[0].
    /// </summary>
    private static void ForEach<T>(IReadOnlyList<T?> list, string name, Action<string> fail, Action<T, string> check) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var at = $"{name}[{i}]";
            if (item == null) fail($"'{at}' is null");
            else check(item, at);
        }
    }

    /// <summary>Sets the generator's editor data.</summary>
    public void Apply(Generator generator)
    {
        // Lists are assigned by reference, so the generator and this object share them, and a
        // later change to a list shows in both.
        generator.levelsCountInSpecialEvent = levelsCountInSpecialEvent;
        generator.specialEventPregeneratedStages = specialEventPregeneratedStages;
        generator.mapPreviousLevelsCount = mapPreviousLevelsCount;
        generator.mapNextLevelsCount = mapNextLevelsCount;
        generator.prefabPaths = prefabPaths;
        generator.easyLevelsPaths = easyLevelsPaths;
        generator.mediumLevelsPaths = mediumLevelsPaths;
        generator.hardLevelsPaths = hardLevelsPaths;
        generator.bonusStagesPaths = bonusStagesPaths;
        generator.pregeneratedStages = pregeneratedStages;
        generator.generationLevelInfos = generationLevelInfos;
        generator.minLevelNumberForKeys = minLevelNumberForKeys;
        generator.minGamesCountForKey = minGamesCountForKey;
        generator.challengeStages = challengeStages;
        generator.lastFieldTribunePrefab = lastFieldTribunePrefab;
        generator.fieldTribunePrefab = fieldTribunePrefab;
        generator.lastStagesBytType = lastStagesBytType;
        generator.groundLayer = groundLayer;
        generator.groundThickness = groundThickness;
        generator.groundFriction = groundFriction;
        generator.groundBounciness = groundBounciness;
        generator.testLevelType = testLevelType;
        generator.TESTPATHS = TESTPATHS;
        // Comes last so that the generator reacts with every field above already set; a newly
        // added field must be assigned before this call.
        generator.DataApplied();
    }
}
