/*
 * Keeps calibrated settings by template name between runs. Callers load the file, change the
 * dictionary and save; reading goes through the JSON serializer, but writing builds the text by
 * hand, so a field added to an entry must also be added to Save.
 */
using System.Text.Json;

namespace CurveKick.StageForge.Calibration;

/// <summary>
/// "library/calibration.json": the tightness and variant the calibration found for each template,
/// so that generating again without the solver writes the same, calibrated stages.
/// </summary>
public sealed class CalibrationFile
{
    public const string FileName = "library/calibration.json";

    public sealed class Entry
    {
        public float tightness;
        public int variant;
    }

    public Dictionary<string, Entry> templates = new(StringComparer.Ordinal);

    public static CalibrationFile Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        // A missing file, or one holding only null, gives an empty calibration; malformed JSON
        // throws.
        if (!File.Exists(path)) return new CalibrationFile();
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<CalibrationFile>(stream, Recipes.RecipeBook.Json) ?? new CalibrationFile();
    }

    public void Save(string contentRoot)
    {
        var sorted = new SortedDictionary<string, Entry>(templates, StringComparer.Ordinal);
        var text = new System.Text.StringBuilder();
        // The serializer rejects comments by default, so the options used in Load must allow this
        // header.
        text.Append("// Written by StageForge's calibration: the tightness (0 loose … 1 tight) and placement variant\n");
        text.Append("// of every template. 'generate' reads it; 'calibrate' rewrites it.\n{\n  \"templates\": {\n");
        int i = 0;
        foreach (var (name, e) in sorted)
        {
            // Four decimals at most, 0.12345678 becoming 0.1235; the invariant culture keeps the
            // decimal point.
            text.Append($"    \"{name}\": {{ \"tightness\": {e.tightness.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)}, \"variant\": {e.variant} }}");
            text.Append(++i < sorted.Count ? ",\n" : "\n");
        }
        text.Append("  }\n}\n");
        File.WriteAllText(Path.Combine(contentRoot, FileName), text.ToString());
    }
}
