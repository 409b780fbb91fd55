/*
 * Keeps one measured result per template in a JSON file under the content root. Callers load the
 * existing report, or get an empty one, pass each measurement to Set, which replaces the entry of
 * the same name, and then call Save to write it all back. Save composes the text by hand, one line
 * per entry below // comment lines, so the options in RecipeBook.Json must accept comments, and
 * fields as well as properties, for Load to read it again.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CurveKick.StageForge.Recipes;

namespace CurveKick.StageForge.Calibration;

/// <summary>
/// "library/difficulty.json": the measured share of scoring drags of every template with its band,
/// written by <c>measure</c> and <c>calibrate</c>; a re-run replaces the entries it measured.
/// </summary>
public sealed class DifficultyReport
{
    public const string FileName = "library/difficulty.json";

    public sealed class Entry
    {
        public string name = "";
        public string profile = "";
        public string complexity = "";
        public float[] band = [];
        public float fraction;
        public float[] phases = [];
        public int samples;
        public float[]? drag;
        public bool winnable;
        /// <summary>
        /// Judged on the unrounded share, so next to a band edge it can disagree with the rounded
        /// fraction stored beside it.
        /// </summary>
        public bool inBand;
        public float tightness;
        public int variant;
    }

    public SolverRecipe solver = new();
    public List<Entry> templates = new();

    public static DifficultyReport Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return new DifficultyReport();
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<DifficultyReport>(stream, RecipeBook.Json) ?? new DifficultyReport();
    }

    public void Set(RecipeBook book, TemplateRecipe t, Measurement m, float tightness, int variant)
    {
        templates.RemoveAll(e => e.name == t.name);
        var band = book.BandOf(t);
        templates.Add(new Entry
        {
            name = t.name,
            profile = t.profile,
            complexity = t.complexity ?? book.ProfileOf(t).complexity,
            band = band,
            fraction = MathF.Round(m.Fraction, 4),
            phases = m.PhaseFractions.Select(f => MathF.Round(f, 4)).ToArray(),
            samples = m.Samples,
            drag = m.Drag is { } d ? [MathF.Round(d.X, 4), MathF.Round(d.Y, 4)] : null,
            winnable = m.Winnable,
            inBand = m.InBand(band),
            tightness = MathF.Round(tightness, 4),
            variant = variant,
        });
    }

    public void Save(string contentRoot, RecipeBook book)
    {
        solver = book.solver;
        // Maps each name to its place in the recipe book; ToDictionary throws when two recipes
        // share a name.
        var order = book.templates.Select((t, i) => (t.name, i)).ToDictionary(x => x.name, x => x.i);
        // Entries whose template is not in the book get int.MaxValue and sort last.
        templates.Sort((a, b) => order.GetValueOrDefault(a.name, int.MaxValue).CompareTo(order.GetValueOrDefault(b.name, int.MaxValue)));
        var text = new StringBuilder();
        text.Append("// Written by StageForge (measure, calibrate): the shot solver's share of scoring drags per template,\n");
        text.Append("// averaged over the kick times of 'solver'; 'phases' holds the share at each kick time.\n{\n");
        text.Append("  \"solver\": ").Append(Compact(solver)).Append(",\n");
        text.Append("  \"templates\": [\n");
        for (int i = 0; i < templates.Count; i++)
        {
            text.Append("    ").Append(Compact(templates[i]));
            text.Append(i + 1 < templates.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        // Replaces the whole file; the library folder must already exist.
        File.WriteAllText(Path.Combine(contentRoot, FileName), text.ToString());
    }

    private static string Compact<T>(T value) => Output.TemplateWriter.Compact(JsonSerializer.SerializeToNode(value, RecipeBook.Json));

    /// <summary>
    /// 0.1234 gives "12.3 %", with a dot in every culture.
    /// </summary>
    internal static string Percent(float f) => (f * 100f).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
