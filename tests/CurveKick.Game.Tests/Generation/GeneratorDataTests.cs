/*
 * Covers the generator's data file: how a template path becomes a resource name, whether the
 * shipped data can drive three hundred levels, and how damaged data is refused. Broken-file cases
 * start from the shipped JSON. Change edits one node of the parsed tree, WriteTemp saves the
 * result, and GeneratorData.Load reads it back by path. The tests on shipped data load it through
 * a World instead.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using Xunit.Abstractions;

namespace CurveKick.Game.Tests.Generation;

public class GeneratorDataTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only the leading templates/stages/ and the trailing .t.json are cut, so a sub-folder stays
    /// in the name and a template directly under stages gives just x.
    /// </summary>
    [Theory]
    [InlineData("templates/stages/field/easy_01.t.json", "field/easy_01")]
    [InlineData("templates/stages/special/special_03.t.json", "special/special_03")]
    [InlineData("templates/stages/x.t.json", "x")]
    public void A_template_path_loads_by_its_name_without_folder_and_extension(string path, string name) =>
        Assert.Equal(name, Generator.ResourceNameOf(path));

    /// <summary>
    /// Each row breaks one part of the form: an empty name, a missing templates/ folder, a plain
    /// .json ending, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("templates/stages/.t.json")]
    [InlineData("stages/field/easy_01.t.json")]
    [InlineData("templates/stages/field/easy_01.json")]
    [InlineData("")]
    public void A_path_of_another_form_has_no_resource_name(string path) =>
        Assert.Throws<ArgumentException>(() => Generator.ResourceNameOf(path));

    [Fact]
    public void The_shipped_data_loads_into_the_generator_and_plays_three_hundred_levels()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 3 });
        var data = GeneratorData.Load(world);
        Assert.True(data.pregeneratedStages.Count >= 10);
        Assert.True(data.specialEventPregeneratedStages.Count >= 3);
        foreach (var type in Enum.GetValues<StageType>())
        {
            // A scenery without an entry makes the count null, and null >= 4 is false, so a
            // missing entry fails here just like a short one.
            foreach (var list in new[] { data.easyLevelsPaths, data.mediumLevelsPaths, data.hardLevelsPaths })
                Assert.True(Generator.GetStagesPathsByType(list, type)?.paths.Count >= 4, $"four templates of {type} per complexity");
            Assert.NotEmpty(Generator.GetStagesPathsByType(data.bonusStagesPaths, type)!.paths);
        }

        // Without data set in the editor the generator reads the shipped file.
        using var s = new GeneratorScene(data);
        var generator = s.Add<Generator>("Shipped");
        // Types by path: the composition alone is played here, without loading the stage templates.
        generator.StagesInfo = new GeneratorScene.BuiltStages(generator);
        Assert.Equal(data.prefabPaths.Sum(e => e.paths.Count), generator.AllPrefabPaths.Count);

        int bonusLevels = 0, sceneryChanges = 0;
        var last = StageType.Field;
        for (int level = 0; level < 300; level++)
        {
            var paths = generator.GenerateLevel(level, generator.LastCompletedStageType, true, out var type);
            Assert.All(paths, p => Assert.Contains(p, generator.AllPrefabPaths));
            // A bonus level comes before the game level of the same number and is one stage in the
            // scenery played last. Once it is completed, a second call with the unchanged number
            // must give the game level that the rest of the loop checks.
            if (type == LevelType.Bonus)
            {
                bonusLevels++;
                Assert.Equal(last, generator.StageTypeByPath(Assert.Single(paths)));
                generator.LevelCompleted(type);
                paths = generator.GenerateLevel(level, generator.LastCompletedStageType, true, out type);
                Assert.Equal(LevelType.Game, type);
            }
            if (generator.NewStageType != last) sceneryChanges++;
            last = generator.NewStageType;
            Assert.InRange(paths.Count, 2, 5);
            generator.LevelCompleted(type);
        }
        // Equal totals tie bonus levels to scenery changes; the next check keeps this from passing
        // with both counts at zero.
        Assert.Equal(sceneryChanges, bonusLevels);
        Assert.True(bonusLevels > 10);
    }

    /// <summary>
    /// Nothing is asserted about the missing templates: they only go to the test output, though
    /// data that Load refuses still fails the test.
    /// </summary>
    [Fact]
    public void Report_templates_the_shipped_data_names_that_are_not_in_the_content_yet()
    {
        using var world = new World();
        var data = GeneratorData.Load(world);
        var missing = data.prefabPaths.SelectMany(e => e.paths)
            .Where(p => !File.Exists(Path.Combine(world.Resources.ContentRoot, p)))
            .ToList();
        output.WriteLine($"{missing.Count} of {data.prefabPaths.Sum(e => e.paths.Count)} stage templates are not in the content yet:");
        foreach (var path in missing) output.WriteLine("  " + path);
    }

    /// <summary>
    /// Indexes follow the order of entries in the shipped file, so reordering it breaks rows:
    /// bonusStagesPaths needs Beach at 2 and Winter at 4, hardLevelsPaths City at 3,
    /// easyLevelsPaths Forest at 1. Setting minLevelNumberForKey adds an unknown field, as the real
    /// name ends in Keys; removing minGamesCountForKey covers an absent one.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // where (dots and [i]), change (remove / set:<json>), expected part of the message
        { "generationLevelInfos[0].changeTypeLevelsCount", "set:0", "'generationLevelInfos[0].changeTypeLevelsCount' must be at least 1" },
        { "generationLevelInfos[1].stagesTypes", "set:[]", "'generationLevelInfos[1].stagesTypes' must hold at least one type" },
        { "generationLevelInfos[0].stagesTypes[0]", "set:\"Desert\"", "generationLevelInfos[0].stagesTypes[0]" },
        { "generationLevelInfos[2].generationLevelInfos", "set:[]", "'generationLevelInfos[2].generationLevelInfos' must hold at least one stage" },
        { "generationLevelInfos[0].generationLevelInfos[1]", "set:{\"easyStageWeight\":0}", "'generationLevelInfos[0].generationLevelInfos[1]' needs at least one positive weight" },
        { "generationLevelInfos[0].toNumber", "set:10", "'generationLevelInfos[0].toNumber' must be greater" },
        { "generationLevelInfos", "set:[]", "'generationLevelInfos' must hold at least one band" },
        { "bonusStagesPaths[4].paths", "set:[]", "'bonusStagesPaths' needs an entry for Winter with at least one path" },
        { "bonusStagesPaths[2]", "remove", "'bonusStagesPaths' needs an entry for Beach" },
        { "hardLevelsPaths[3]", "remove", "'hardLevelsPaths' needs an entry for City" },
        { "easyLevelsPaths[0].paths[0]", "set:\"templates/stages/field/eazy_01.t.json\"", "'easyLevelsPaths[0].paths[0]' names \"templates/stages/field/eazy_01.t.json\", which 'prefabPaths' does not list" },
        { "easyLevelsPaths[1].paths[0]", "set:\"templates/stages/field/easy_01.t.json\"", "under Forest, but 'prefabPaths' lists it under Field" },
        { "prefabPaths[1].paths[0]", "set:\"field/easy_01\"", "'prefabPaths[1].paths[0]' is \"field/easy_01\"; a template path is" },
        { "pregeneratedStages[0].levelPaths", "set:[]", "'pregeneratedStages[0].levelPaths' must hold at least one path" },
        { "specialEventPregeneratedStages[1]", "set:null", "'specialEventPregeneratedStages[1]' is null" },
        { "levelsCountInSpecialEvent", "set:0", "'levelsCountInSpecialEvent' must be at least 1" },
        { "minGamesCountForKey", "remove", "minGamesCountForKey" },
        { "minLevelNumberForKey", "set:3", "minLevelNumberForKey" },
        { "prefabPaths", "set:null", "prefabPaths" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_data_is_refused_with_the_file_and_the_field_named(string where, string change, string expected)
    {
        using var world = new World();
        // Comments are skipped because JsonNode.Parse rejects them by default. Starting from the
        // shipped file leaves the rest of the data valid, so the refusal comes from the one
        // changed node.
        var root = JsonNode.Parse(File.ReadAllText(GeneratorData.PathOf(world)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        Change(root, where, change);
        var path = WriteTemp(root.ToJsonString());
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => GeneratorData.Load(path));
            Assert.Contains(expected, error.Message);
            Assert.Contains(path, error.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), "curvekick-missing-" + Guid.NewGuid() + ".json");
        Assert.Contains(path, Assert.Throws<InvalidDataException>(() => GeneratorData.Load(path)).Message);
    }

    /// <summary>Removes or sets the node at a path like "a[1].b".</summary>
    private static void Change(JsonNode root, string where, string change)
    {
        // A dot before each bracket makes every index a step of its own:
        // generationLevelInfos[0].stagesTypes[0] becomes generationLevelInfos, [0], stagesTypes,
        // [0].
        var steps = where.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        var parent = root;
        // Stops one step short, because a node is replaced or removed through its parent.
        for (int i = 0; i < steps.Length - 1; i++) parent = Step(parent, steps[i]);
        var last = steps[^1];
        // JsonNode.Parse returns null for the text null, so set:null and remove both leave value
        // null; the branches below therefore test change again, not value.
        var value = change == "remove" ? null : JsonNode.Parse(change["set:".Length..]);
        if (last.StartsWith('['))
        {
            int index = int.Parse(last[1..^1]);
            // Removal moves later entries down, while setting null keeps the slot, which is how
            // specialEventPregeneratedStages[1] can be reported as null.
            if (change == "remove") parent.AsArray().RemoveAt(index);
            else parent[index] = value;
        }
        else if (change == "remove") parent.AsObject().Remove(last);
        else parent[last] = value;
    }

    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node[int.Parse(step[1..^1])]! : node[step]!;

    private static string WriteTemp(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "curvekick-generator-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, text);
        return path;
    }
}
