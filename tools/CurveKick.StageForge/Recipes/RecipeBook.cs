/*
 * Loads the recipe file into one object and checks it before handing it out. Load deserializes the
 * JSON, then Validate checks the names that templates and sceneries refer to, along with the bands
 * and targets. The lookup methods index the dictionaries directly and so rely on that check having
 * passed.
 */
using System.Text.Json;
using CurveKick.Solver.Library;

namespace CurveKick.StageForge.Recipes;

/// <summary>The stage library's recipes, "library/recipes.json": sceneries, kits, profiles and every template.</summary>
public sealed class RecipeBook
{
    public const string FileName = "library/recipes.json";

    public float stageWidth = 24f;
    public float stageLength = 30f;
    public float ballZ = 3f;
    public DifficultySettings solver = new();
    public required Dictionary<string, KitRecipe> kits;
    public required Dictionary<string, SceneryRecipe> sceneries;
    public required Dictionary<string, ProfileRecipe> profiles;
    public required List<TemplateRecipe> templates;

    internal static JsonSerializerOptions Json => DifficultyReport.Json;

    public static RecipeBook Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        // JSON, file and validation errors all leave as InvalidDataException with the path in
        // front and the first error kept inside. Validate runs within the try so that its messages
        // get the path too.
        try
        {
            using var stream = File.OpenRead(path);
            var book = JsonSerializer.Deserialize<RecipeBook>(stream, Json) ?? throw new InvalidDataException("the file holds null");
            book.Validate();
            return book;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public SceneryRecipe SceneryOf(TemplateRecipe t) => sceneries[t.scenery];
    public ProfileRecipe ProfileOf(TemplateRecipe t) => profiles[t.profile];
    /// <summary>
    /// A template's own band replaces the profile's as a whole; the two are never merged.
    /// </summary>
    public float[] BandOf(TemplateRecipe t) => t.band ?? ProfileOf(t).band;

    /// <summary>Content path of a template, e.g. "templates/stages/city/medium_02.t.json".</summary>
    public static string PathOf(TemplateRecipe t) => $"templates/stages/{t.name}.t.json";

    /// <summary>
    /// Gathers the problems it finds and throws once at the end, so a single run reports them
    /// together.
    /// </summary>
    private void Validate()
    {
        var errors = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in templates)
        {
            if (!names.Add(t.name)) errors.Add($"template '{t.name}' is listed twice");
            // The folder is compared only when the scenery was found. The added slash makes the
            // whole folder name count: "city/medium_02" lies in "city", but "city2/a" does not.
            if (!sceneries.TryGetValue(t.scenery, out var s)) errors.Add($"template '{t.name}' names an unknown scenery '{t.scenery}'");
            else if (!t.name.StartsWith(s.folder + "/", StringComparison.Ordinal)) errors.Add($"template '{t.name}' does not lie in its scenery's folder '{s.folder}'");
            if (!profiles.ContainsKey(t.profile)) errors.Add($"template '{t.name}' names an unknown profile '{t.profile}'");
            if (t.band is { Length: not 2 }) errors.Add($"template '{t.name}': a band is [min, max]");
        }
        foreach (var (name, p) in profiles)
        {
            // The range test is negated as a whole, so a NaN bound fails as well; [0.3, 0.6]
            // passes and [0.5, 0.5] does not. The target is checked only against a valid band,
            // since lo and hi mean nothing otherwise.
            if (p.band is not [var lo, var hi] || !(lo >= 0f && lo < hi && hi <= 1f)) errors.Add($"profile '{name}': band must be [min, max] within 0…1");
            else if (p.target != null && (p.target is not [var tlo, var thi] || !(tlo >= lo && tlo < thi && thi <= hi))) errors.Add($"profile '{name}': target must be [min, max] within its band");
        }
        foreach (var (name, s) in sceneries)
            foreach (var kit in s.blockers.Concat(s.breakables).Concat(s.movers).Concat(s.circlers).Concat(s.centrePieces).Concat(s.decor))
                if (!kits.ContainsKey(kit)) errors.Add($"scenery '{name}' names kit '{kit}', which 'kits' does not list");
        if (errors.Count > 0) throw new InvalidDataException(string.Join("; ", errors));
    }
}
