using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Solver.Library;
using CurveKick.StageForge;
using CurveKick.StageForge.Calibration;
using CurveKick.StageForge.Recipes;
using Xunit.Abstractions;

namespace CurveKick.Game.Tests.Library;

/// <summary>The shipped stage library: written by StageForge from its recipes, complete, and every template winnable within its band.</summary>
public class StageLibraryTests(ITestOutputHelper output)
{
    private static readonly Lazy<(string Content, RecipeBook Book)> Shipped = new(() =>
    {
        using var world = new World();
        var content = world.Resources.ContentRoot;
        return (content, RecipeBook.Load(content));
    });

    public static TheoryData<string> SolvedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var t in Shipped.Value.Book.templates)
            if (Shipped.Value.Book.ProfileOf(t).solveForGoals) data.Add(t.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SolvedTemplates))]
    public void A_template_is_winnable_and_scores_within_its_band(string name)
    {
        var (content, book) = Shipped.Value;
        var recipe = book.templates.Single(t => t.name == name);
        var band = book.BandOf(recipe);
        var m = StageDifficulty.Measure(content, RecipeBook.PathOf(recipe), book.solver, checkPlain: false);
        output.WriteLine($"{name}: {m.Fraction:P1} [{string.Join(" ", m.PhaseFractions.Select(f => f.ToString("P1")))}], band {band[0]:P0}–{band[1]:P0}");

        Assert.True(m.Winnable, $"{name}: no drag scores at any kick time");
        Assert.InRange(m.Fraction, band[0], band[1]);
        // The report says what the templates are.
        var recorded = DifficultyReport.Load(content).templates.SingleOrDefault(e => e.name == name);
        Assert.NotNull(recorded);
        Assert.InRange(recorded.fraction, m.Fraction - 0.02f, m.Fraction + 0.02f);
    }

    [Fact]
    public void Every_template_is_what_the_tool_writes_from_the_recipes()
    {
        var (content, book) = Shipped.Value;
        var calibration = CalibrationFile.Load(content);
        var scratch = Directory.CreateTempSubdirectory("curvekick-library-");
        try
        {
            foreach (var t in book.templates)
            {
                var written = Forge.WriteTemplate(scratch.FullName, book, t, calibration).Split(' ')[0];
                var shipped = Path.Combine(content, written);
                Assert.True(File.Exists(shipped), $"{written} is not in the content (run StageForge generate)");
                Assert.True(File.ReadAllText(shipped) == File.ReadAllText(Path.Combine(scratch.FullName, written)),
                    $"{written} differs from what StageForge writes from library/recipes.json (edit the recipe, not the template, and run generate)");
            }
        }
        finally { scratch.Delete(recursive: true); }
    }

    [Fact]
    public void The_library_has_every_scenery_and_complexity_the_generator_draws_from()
    {
        var (content, book) = Shipped.Value;
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var data = GeneratorData.Load(world);
        var written = book.templates.Select(RecipeBook.PathOf).ToHashSet();

        foreach (var type in Enum.GetValues<StageType>())
        {
            foreach (var (lists, complexity) in new[] { (data.easyLevelsPaths, "Easy"), (data.mediumLevelsPaths, "Medium"), (data.hardLevelsPaths, "Hard") })
            {
                var paths = Generator.GetStagesPathsByType(lists, type)!.paths;
                Assert.True(paths.Count >= 4, $"{type} {complexity}: {paths.Count} templates");
                Assert.All(paths, p => Assert.Equal(complexity, Complexity(book, p)));
            }
            Assert.NotEmpty(Generator.GetStagesPathsByType(data.bonusStagesPaths, type)!.paths);
        }
        // Everything the generator names is written by the library, so nothing names a missing file.
        foreach (var path in data.prefabPaths.SelectMany(e => e.paths))
        {
            Assert.Contains(path, written);
            Assert.True(File.Exists(Path.Combine(content, path)), path);
        }
        Assert.All(data.challengeStages.SelectMany(c => c.paths), p => Assert.Contains(p, written));
        Assert.True(data.pregeneratedStages.Count >= 10);
        Assert.True(data.specialEventPregeneratedStages.Count >= 3);
    }

    [Fact]
    public void Special_event_stages_are_marked_for_the_event_and_hold_coffins_and_pumpkins()
    {
        var (content, book) = Shipped.Value;
        var specials = book.templates.Where(t => book.SceneryOf(t).isForSpecialEventStage).ToList();
        Assert.True(specials.Count >= 9);
        var text = string.Concat(specials.Select(t => File.ReadAllText(Path.Combine(content, RecipeBook.PathOf(t)))));
        Assert.Contains("\"kit\": \"coffin\"", text);
        Assert.Contains("\"kit\": \"pumpkin\"", text);
        foreach (var t in specials)
            Assert.Contains("\"isForSpecialEventStage\": true", File.ReadAllText(Path.Combine(content, RecipeBook.PathOf(t))));
    }

    [Fact]
    public void A_tighter_layout_never_makes_a_stage_easier_to_lay_out_than_a_looser_one()
    {
        // The calibration relies on tightness closing the stage: at the tight end the wall is at
        // least as wide and the goal at least as far and no wider than at the loose end.
        var (_, book) = Shipped.Value;
        foreach (var (name, p) in book.profiles)
        {
            Assert.True(p.wallCount.Tight >= p.wallCount.Loose, $"{name}.wallCount");
            Assert.True(p.goalZ.Tight >= p.goalZ.Loose, $"{name}.goalZ");
            Assert.True(p.goalScale.Tight <= p.goalScale.Loose, $"{name}.goalScale");
            Assert.True(p.keeperRange.Tight >= p.keeperRange.Loose, $"{name}.keeperRange");
            Assert.True(p.keeperDuration.Tight <= p.keeperDuration.Loose, $"{name}.keeperDuration");
        }
    }

    private static string Complexity(RecipeBook book, string path)
    {
        var t = book.templates.Single(t => RecipeBook.PathOf(t) == path);
        return t.complexity ?? book.ProfileOf(t).complexity;
    }
}
