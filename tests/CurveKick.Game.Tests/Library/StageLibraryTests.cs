/*
 * Guards the shipped stage library against drifting from its sources. The recipes are the starting
 * point: the tests compare them with the template files, with the recorded difficulty report and
 * with the lists the generator draws from. Shipped loads the content path and the recipe book once
 * for the whole class, so tests must treat the book as read-only. Most checks only read what is
 * recorded, while one measures a few templates again and another writes the whole library into a
 * scratch folder.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Solver.Library;
using CurveKick.StageForge;
using CurveKick.StageForge.Calibration;
using CurveKick.StageForge.Recipes;
using Xunit.Abstractions;

namespace CurveKick.Game.Tests.Library;

/// <summary>The shipped stage library: written by StageForge from its recipes, complete, measured as it is, and every template winnable with its hand figure in its band.</summary>
public class StageLibraryTests(ITestOutputHelper output)
{
    /// <summary>
    /// The factory runs once, on first use, even when several threads ask. The world is needed only
    /// to find the content folder and is disposed before the value is handed out. If loading
    /// throws, Lazy keeps the exception and each test using it fails with the same one.
    /// </summary>
    private static readonly Lazy<(string Content, RecipeBook Book)> Shipped = new(() =>
    {
        using var world = new World();
        var content = world.Resources.ContentRoot;
        return (content, RecipeBook.Load(content));
    });

    [Fact]
    public void Every_template_is_recorded_as_measured_winnable_and_with_its_hand_figure_in_its_band()
    {
        var (content, book) = Shipped.Value;
        var report = DifficultyReport.Load(content);
        // Faults are gathered instead of asserted one by one, so a single run lists every template
        // that needs work.
        var faults = new List<string>();
        foreach (var t in book.templates)
        {
            if (!book.ProfileOf(t).solveForGoals) continue; // won target by target: the challenge tests play them
            var path = RecipeBook.PathOf(t);
            var band = book.BandOf(t);
            var e = report.EntryOf(path);
            // Without an entry there is nothing to compare, so the later checks are skipped. They
            // do not skip each other: a changed template can also be reported for its band or its
            // hand figure.
            if (e == null) { faults.Add($"{t.name}: not measured (run StageForge measure)"); continue; }
            // The hash ties the entry to the template file as it was when measured; after an edit
            // the recorded figures describe a different stage.
            if (e.hash != StageLibrary.HashOf(content, path)) faults.Add($"{t.name}: changed since it was measured (run StageForge measure --only {t.name})");
            if (!e.band.SequenceEqual(band)) faults.Add($"{t.name}: measured for band [{string.Join(", ", e.band)}], its recipe says [{string.Join(", ", band)}]");
            // The hand figure is judged only for a winnable template. Both ends of the band are
            // allowed: in [0.2, 0.4] a hand of 0.4 passes and 0.45 is a fault.
            if (!e.winnable) faults.Add($"{t.name}: no drag scores at any kick time");
            else if (e.hand < band[0] || e.hand > band[1]) faults.Add($"{t.name}: hand {e.hand:P1} outside its band {band[0]:P0}-{band[1]:P0}");
            if (e.winnable && e.sure < book.solver.minSure) faults.Add($"{t.name}: its surest drag wins {e.sure:P0} of its exact kicks, fewer than {book.solver.minSure:P0}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // One of each kind, from every scenery: measured afresh, they must measure exactly as recorded,
    // so a change of the game or the solver that moves the figures is seen.
    [Theory]
    [InlineData("field/first_07")]
    [InlineData("forest/easy_02")]
    [InlineData("beach/medium_03")]
    [InlineData("city/hard_02")]
    [InlineData("winter/bonus_02")]
    [InlineData("challenge/usual_02b")]
    public void A_template_measures_afresh_as_recorded(string name)
    {
        var (content, book) = Shipped.Value;
        // Single also fails the test when a recipe named in a row has been renamed or removed.
        var path = RecipeBook.PathOf(book.templates.Single(t => t.name == name));
        var recorded = DifficultyReport.Load(content).EntryOf(path);
        Assert.NotNull(recorded);
        var m = StageDifficulty.Measure(content, path, book.solver);
        output.WriteLine($"{name}: hand {m.Hand:P1}, sure {m.Sure:P0}, grid {m.Fraction:P1}, drag {m.Drag} at {m.KickSeconds:0.00} s");
        // Both sides are rounded to three decimals, so a fraction such as 0.312 must agree to a
        // tenth of a percentage point.
        Assert.Equal(recorded.hand, m.Hand, 3);
        Assert.Equal(recorded.fraction, m.Fraction, 3);
        Assert.Equal(recorded.sure, m.Sure, 3);
        // The report holds the drag rounded to four decimals and the kick to two, so the fresh
        // values are rounded alike before an exact comparison. A template without a scoring drag
        // must have null on both sides.
        Assert.Equal(recorded.drag, m.Drag is { } d ? [MathF.Round(d.X, 4), MathF.Round(d.Y, 4)] : null);
        Assert.Equal(recorded.kick, MathF.Round(m.KickSeconds, 2));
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
                // The returned string can have a note after the path, set off by a space. The
                // first word alone is the path, relative to both the scratch folder and the
                // content.
                var written = Forge.WriteTemplate(scratch.FullName, book, t, calibration).Split(' ')[0];
                var shipped = Path.Combine(content, written);
                Assert.True(File.Exists(shipped), $"{written} is not in the content (run StageForge generate)");
                // The files are compared as whole texts, so even a change of layout or number
                // format in the writer calls for generating the library again.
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
        // Paths are compared as exact strings, so the generator's lists must spell them as PathOf
        // does, separators included.
        var written = book.templates.Select(RecipeBook.PathOf).ToHashSet();

        // Going through the enum makes a newly added scenery fail here until it has at least four
        // templates of each complexity and one bonus stage.
        foreach (var type in Enum.GetValues<StageType>())
        {
            foreach (var (lists, complexity) in new[] { (data.easyLevelsPaths, "Easy"), (data.mediumLevelsPaths, "Medium"), (data.hardLevelsPaths, "Hard") })
            {
                var paths = Generator.GetStagesPathsByType(lists, type)!.paths;
                Assert.True(paths.Count >= 4, $"{type} {complexity}: {paths.Count} templates");
                // The complexity comes from the recipe and not from the file name, so a template
                // put in the wrong list is found even if its name looks right.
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
        // The texts are joined because a coffin and a pumpkin need only occur somewhere among the
        // special stages, while the event mark below is required in each file.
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
        // The two ends are compared, not the steps between them. Equal ends pass, so a profile may
        // leave a value untouched by tightness.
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
        // A recipe's own complexity wins over that of its profile, which serves only when the
        // recipe gives none.
        return t.complexity ?? book.ProfileOf(t).complexity;
    }
}
