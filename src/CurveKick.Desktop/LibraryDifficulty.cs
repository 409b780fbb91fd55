/*
 * Reads the kick grid, the kick times and the per-template bands from a JSON report under the
 * content root. Load is the way in: it returns a filled instance, or one with the property
 * defaults and no recorded bands when the report is absent or malformed, after writing one line to
 * the error writer. BandOf then looks a template up by the short name NameOf makes from its path,
 * and falls back to a band chosen by complexity.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CurveKick.Desktop;

/// <summary>
/// How the stage library measures difficulty and each template's band, read from the library's
/// report (content/library/difficulty.json). Without the report the shot solver's usual grid is kicked
/// once, and the bands are those of the complexities.
/// </summary>
internal sealed class LibraryDifficulty
{
    public const string FILE = "library/difficulty.json";

    public int Columns { get; private init; } = 11;
    public int Rows { get; private init; } = 7;
    public float[] KickTimes { get; private init; } = { 0.2f };
    private readonly Dictionary<string, float[]> bands = new(StringComparer.Ordinal);

    /// <summary>The band of the template at content path <paramref name="path"/>: its recorded one, else its complexity's.</summary>
    public float[] BandOf(string path, string complexity)
    {
        // The stored array itself is returned, so a caller that writes to it changes the band for
        // later calls.
        if (bands.TryGetValue(NameOf(path), out var band)) return band;
        // The match is case-sensitive: "easy" falls to the last arm and gets 0 to 1.
        return complexity switch
        {
            "Easy" => new[] { 0.2f, 0.5f },
            "Medium" => new[] { 0.08f, 0.2f },
            "Hard" => new[] { 0.02f, 0.08f },
            _ => new[] { 0f, 1f },
        };
    }

    /// <summary>"templates/stages/field/easy_01.t.json" → "field/easy_01", the library's template name.</summary>
    private static string NameOf(string path)
    {
        // Prefix and suffix are cut independently, so a path outside the stages folder keeps its
        // folders and loses only the ending.
        const string prefix = SolveAllCommand.STAGES_FOLDER + "/", suffix = ".t.json";
        var name = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path;
        return name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;
    }

    public static LibraryDifficulty Load(string contentRoot, TextWriter error)
    {
        var file = Path.Combine(contentRoot, FILE);
        if (!File.Exists(file))
        {
            error.WriteLine($"curvekick: there is no {FILE}; each template is kicked once with the solver's grid.");
            return new LibraryDifficulty();
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })
                       ?? throw new JsonException("the file is empty");
            var solver = root["solver"] ?? throw new JsonException("it has no \"solver\"");
            // At least one phase, so KickTimes is never empty even when the report says 0.
            int phases = Math.Max(1, (int)(solver["phases"] ?? 1));
            float first = (float)(solver["firstKick"] ?? 0.2f), step = (float)(solver["phaseStep"] ?? 0f);
            var kicks = new float[phases];
            // With firstKick 0.2, phaseStep 0.1 and 3 phases the times are 0.2, 0.3 and 0.4.
            for (int p = 0; p < phases; p++) kicks[p] = first + p * step;
            var result = new LibraryDifficulty
            {
                Columns = Math.Max(1, (int)(solver["columns"] ?? 11)),
                Rows = Math.Max(1, (int)(solver["rows"] ?? 7)),
                KickTimes = kicks,
            };
            // An entry without a name or a two-element band is skipped, leaving that template to
            // its complexity's band; a repeated name keeps the last band.
            if (root["templates"] is JsonArray templates)
                foreach (var t in templates)
                    if (t?["name"] is JsonValue name && t["band"] is JsonArray { Count: 2 } band)
                        result.bands[(string)name!] = new[] { (float)band[0]!, (float)band[1]! };
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // The partly filled result is dropped, so a bad value in one band also discards the
            // grid read before it.
            error.WriteLine($"curvekick: {FILE} cannot be read ({e.Message}); each template is kicked once with the solver's grid.");
            return new LibraryDifficulty();
        }
    }
}
