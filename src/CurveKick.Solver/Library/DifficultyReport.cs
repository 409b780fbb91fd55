using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CurveKick.Solver.Library;

/// <summary>
/// "library/difficulty.json": how the stage library measures difficulty ("solver") and what it
/// measured for every template, with its band. The stage forge writes it (measure, calibrate);
/// <c>--solve-all</c> reads it to measure the same way and to judge each template by its band.
/// </summary>
public sealed class DifficultyReport
{
    public const string FileName = "library/difficulty.json";

    public sealed class Entry
    {
        public string name = "";
        public string profile = "";
        public string complexity = "";
        /// <summary>The band the hand figure must lie in.</summary>
        public float[] band = [];
        /// <summary>The share of a person's shots that score (the hand model).</summary>
        public float hand;
        /// <summary>The share of the grid's shots that score, and at each kick time.</summary>
        public float fraction;
        public float[] phases = [];
        public int samples;
        /// <summary>The surest drag, its kick time (seconds of stage age) and its share of winning exact kicks.</summary>
        public float[]? drag;
        public float kick;
        public float sure;
        public bool moving;
        /// <summary>Other aims, surest first: [x, y, kick time, sure].</summary>
        public float[][] alternatives = [];
        public bool winnable;
        public bool inBand;
        public float tightness;
        public int variant;
        /// <summary>The template file measured (<see cref="StageLibrary.HashOf"/>): a changed file needs measuring again.</summary>
        public string hash = "";
    }

    /// <summary>The entry of the template at content path <paramref name="path"/>, if any.</summary>
    public Entry? EntryOf(string path)
    {
        var name = NameOf(path);
        foreach (var e in templates) if (e.name == name) return e;
        return null;
    }

    public DifficultySettings solver = new();
    public List<Entry> templates = new();

    /// <summary>The options every reader and writer of the library's own files uses: fields, comments, no unknown keys.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>The report in <paramref name="contentRoot"/>; an empty one when there is none.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read.</exception>
    public static DifficultyReport Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return new DifficultyReport();
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<DifficultyReport>(stream, Json) ?? throw new InvalidDataException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The report for measuring as the library does; when it is missing or cannot be read, says so on
    /// <paramref name="error"/> and gives the solver's usual grid kicked once, with the complexities' bands.
    /// </summary>
    public static DifficultyReport LoadOrDefault(string contentRoot, TextWriter error)
    {
        if (!File.Exists(Path.Combine(contentRoot, FileName)))
        {
            error.WriteLine($"curvekick: there is no {FileName}; each template is kicked once with the solver's grid.");
            return Fallback();
        }
        try { return Load(contentRoot); }
        catch (InvalidDataException e)
        {
            error.WriteLine($"curvekick: {FileName} cannot be read ({e.InnerException?.Message ?? e.Message}); each template is kicked once with the solver's grid.");
            return Fallback();
        }
    }

    private static DifficultyReport Fallback() => new() { solver = new DifficultySettings { phases = 1 } };

    /// <summary>The band of the template at content path <paramref name="path"/>: its recorded one, else its complexity's.</summary>
    public float[] BandOf(string path, string complexity)
    {
        if (EntryOf(path) is { band.Length: 2 } e) return e.band;
        return complexity switch
        {
            "Easy" => [0.65f, 0.9f],
            "Medium" => [0.4f, 0.65f],
            "Hard" => [0.2f, 0.4f],
            _ => [0f, 1f],
        };
    }

    /// <summary>"templates/stages/field/easy_01.t.json" → "field/easy_01", the library's template name.</summary>
    public static string NameOf(string path)
    {
        const string prefix = StageLibrary.STAGES_FOLDER + "/", suffix = ".t.json";
        var name = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path;
        return name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;
    }

    /// <summary>Puts <paramref name="entry"/> in place of the one of its name.</summary>
    public void Set(Entry entry)
    {
        templates.RemoveAll(e => e.name == entry.name);
        templates.Add(entry);
    }

    /// <summary>Writes the report, templates in the order of <paramref name="order"/> (names), one line each.</summary>
    public void Save(string contentRoot, IReadOnlyList<string> order)
    {
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < order.Count; i++) rank.TryAdd(order[i], i);
        templates.Sort((a, b) => rank.GetValueOrDefault(a.name, int.MaxValue).CompareTo(rank.GetValueOrDefault(b.name, int.MaxValue)));
        var text = new StringBuilder();
        text.Append("// Written by StageForge (measure, calibrate) with the settings of 'solver': per template the hand\n");
        text.Append("// figure (share of a person's shots that score) and its band, the grid's share of scoring shots\n");
        text.Append("// (mean, and at each kick time in 'phases'), the surest drag with its kick time, and the file's hash.\n{\n");
        text.Append("  \"solver\": ").Append(Compact(solver)).Append(",\n");
        text.Append("  \"templates\": [\n");
        for (int i = 0; i < templates.Count; i++)
        {
            text.Append("    ").Append(Compact(templates[i]));
            text.Append(i + 1 < templates.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(contentRoot, FileName), text.ToString());
    }

    private static string Compact<T>(T value) => Compact(JsonSerializer.SerializeToNode(value, Json));

    /// <summary>JSON on one line, with a space after every colon and comma.</summary>
    private static string Compact(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => "{" + string.Join(", ", o.Select(kv => $"{JsonValue.Create(kv.Key).ToJsonString()}: {Compact(kv.Value)}")) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Compact)) + "]",
        _ => node.ToJsonString(),
    };

    public static string Percent(float f) => (f * 100f).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
