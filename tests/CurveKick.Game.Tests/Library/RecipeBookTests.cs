/*
 * Checks that broken recipes are refused with a telling message and that StageForge lays out
 * templates repeatably. Each test works on a temporary content folder: ShippedRecipes reads the
 * real recipes text, ContentWith writes it, damaged or not, into a new folder, and RecipeBook.Load
 * reads it from there. The shipped content is only read, and each test deletes its folder in a
 * finally block, so a failed assertion leaves none behind.
 */
using CurveKick.StageForge;
using CurveKick.StageForge.Calibration;
using CurveKick.StageForge.Recipes;

namespace CurveKick.Game.Tests.Library;

public class RecipeBookTests
{
    private static string ShippedRecipes()
    {
        using var world = new World();
        return File.ReadAllText(Path.Combine(world.Resources.ContentRoot, RecipeBook.FileName));
    }

    private static DirectoryInfo ContentWith(string recipes)
    {
        var dir = Directory.CreateTempSubdirectory("curvekick-recipes-");
        // WriteAllText does not create folders, and the recipes file lies inside this one.
        Directory.CreateDirectory(Path.Combine(dir.FullName, "library"));
        File.WriteAllText(Path.Combine(dir.FullName, RecipeBook.FileName), recipes);
        return dir;
    }

    /// <summary>
    /// Each row swaps one fragment of the real file for a faulty one, so a row must follow when the
    /// shipped recipes change its fragment. The fifth turns the band [0.2, 0.4] into [0.4, 0.2],
    /// whose lower end then lies above its upper end.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"field/easy_02\"", "\"name\": \"field/easy_01\"", "'field/easy_01' is listed twice")]
    [InlineData("\"scenery\": \"Forest\", \"profile\": \"Easy\", \"seed\": 2101", "\"scenery\": \"Desert\", \"profile\": \"Easy\", \"seed\": 2101", "unknown scenery 'Desert'")]
    [InlineData("\"name\": \"forest/easy_01\", \"scenery\": \"Forest\"", "\"name\": \"forest/easy_01\", \"scenery\": \"City\"", "does not lie in its scenery's folder 'city'")]
    [InlineData("\"decor\": [\"tree\", \"stone\"]", "\"decor\": [\"tree\", \"stone\", \"windmill\"]", "kit 'windmill', which 'kits' does not list")]
    [InlineData("\"complexity\": \"Hard\", \"band\": [0.2, 0.4]", "\"complexity\": \"Hard\", \"band\": [0.4, 0.2]", "profile 'Hard': band")]
    [InlineData("\"features\": { \"coins\": 3, \"decor\": 3 }", "\"features\": { \"coins\": 3, \"decor\": 3, \"lasers\": 2 }", "lasers")]
    public void Broken_recipes_are_refused_naming_the_fault(string shipped, string broken, string expected)
    {
        var text = ShippedRecipes();
        // Fails with a clear message when the fragment has gone from the shipped recipes;
        // ReplaceFirst would otherwise slice at index -1 and throw.
        Assert.Contains(shipped, text);
        var dir = ContentWith(ReplaceFirst(text, shipped, broken));
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => RecipeBook.Load(dir.FullName));
            Assert.Contains(expected, e.Message);
            Assert.Contains(RecipeBook.FileName, e.Message.Replace('\\', '/'));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_template_is_laid_out_the_same_every_time_and_tightness_and_variant_change_it()
    {
        var dir = ContentWith(ShippedRecipes());
        try
        {
            var book = RecipeBook.Load(dir.FullName);
            var recipe = book.templates.First(t => t.features.wall && t.features.keeper && t.profile == "Medium");
            string Write(float tightness, int variant)
            {
                // The text is read back right after each write, so the comparisons hold even if
                // the next write goes to the same path.
                var path = Forge.WriteTemplate(dir.FullName, book, recipe, tightness, variant);
                return File.ReadAllText(Path.Combine(dir.FullName, path));
            }

            var first = Write(0.5f, 0);
            Assert.Equal(first, Write(0.5f, 0));
            Assert.NotEqual(first, Write(0.9f, 0));
            Assert.NotEqual(first, Write(0.5f, 1));
            // Walls grow with the tightness: the tight end has at least as many defenders.
            Assert.True(Count(Write(1f, 0), "\"kind\": \"Defender\"") >= Count(Write(0f, 0), "\"kind\": \"Defender\""));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_template_needing_a_piece_kind_the_game_lacks_waits_in_pending()
    {
        var dir = ContentWith(ShippedRecipes());
        try
        {
            var book = RecipeBook.Load(dir.FullName);
            var recipe = book.templates.First(t => t.features.targets > 0);
            var written = Forge.WriteTemplate(dir.FullName, book, recipe, new CalibrationFile());
            bool hasTargets = Enum.GetNames<CurveKick.Game.Gameplay.StagePieceKind>().Contains("Target");
            var expected = hasTargets ? RecipeBook.PathOf(recipe) : Forge.PendingPathOf(recipe);
            // Only the start is compared, because the returned string can carry more text after
            // the path.
            Assert.StartsWith(expected, written);
            Assert.True(File.Exists(Path.Combine(dir.FullName, expected)));
            // The other of the two places must stay empty, so a template is never both playable
            // and pending.
            Assert.False(File.Exists(Path.Combine(dir.FullName, hasTargets ? Forge.PendingPathOf(recipe) : RecipeBook.PathOf(recipe))));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Counts by the length lost when the matches are removed: "abXab" without "ab" shrinks from 5
    /// to 1, and 4 / 2 gives 2.
    /// </summary>
    private static int Count(string text, string what) => (text.Length - text.Replace(what, "").Length) / what.Length;

    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }
}
