using System.Globalization;
using System.Text.Json;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform.RemoteConfig;

/// <summary>
/// Reads a server's answer — one JSON object of keys and values — against the game's defaults: each
/// value must fit its default's kind (a number for a number, a whole number in range for an integer,
/// true or false, a text, base64 for bytes, the same JSON shape for a JSON default). Values that do
/// not fit and keys the game does not know are left out and named in <see cref="Problems"/>.
/// </summary>
internal sealed class RemoteConfigDocument
{
    private RemoteConfigDocument(Dictionary<string, string> values, HashSet<string> rejected, List<string> problems, string? error)
    {
        Values = values; Rejected = rejected; Problems = problems; Error = error;
    }

    /// <summary>The values that fit, as the text the readings parse.</summary>
    public Dictionary<string, string> Values { get; }
    /// <summary>Known keys whose values did not fit: they keep what they had.</summary>
    public HashSet<string> Rejected { get; }
    /// <summary>Each value left out, with why.</summary>
    public List<string> Problems { get; }
    /// <summary>Why nothing could be read at all (not JSON, not an object); null when the document was read.</summary>
    public string? Error { get; }

    public static RemoteConfigDocument Parse(ReadOnlySpan<byte> json, IReadOnlyDictionary<string, object> defaults)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        var rejected = new HashSet<string>(StringComparer.Ordinal);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return new RemoteConfigDocument(values, rejected, problems, $"not JSON ({e.Message.Split('.')[0]})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return new RemoteConfigDocument(values, rejected, problems, $"not a JSON object but {Describe(document.RootElement.ValueKind)}");
            var unknown = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!defaults.TryGetValue(property.Name, out var fallback)) { unknown.Add(property.Name); continue; }
                if (TryRead(property.Value, fallback, out var text, out var expected)) values[property.Name] = text;
                else
                {
                    rejected.Add(property.Name);
                    problems.Add($"{property.Name} (expected {expected}, got {Shorten(property.Value)})");
                }
            }
            if (unknown.Count > 0) problems.Add("unknown keys " + string.Join(", ", unknown));
        }
        return new RemoteConfigDocument(values, rejected, problems, null);
    }

    /// <summary>Whether a stored text still fits its default (defaults change between versions).</summary>
    public static bool Fits(string text, object fallback)
    {
        if (fallback is string s)
        {
            var shape = JsonShape(s);
            if (shape == null) return true;
            try { using var d = JsonDocument.Parse(text); return shape == JsonValueKind.Null || d.RootElement.ValueKind == shape; }
            catch (JsonException) { return false; }
        }
        return fallback switch
        {
            bool => text is "true" or "false",
            int => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            long => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            float => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && Math.Abs(f) <= float.MaxValue,
            double => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d2) && double.IsFinite(d2),
            byte[] => IsBase64(text),
            _ => true,
        };
    }

    private static bool TryRead(JsonElement value, object fallback, out string text, out string expected)
    {
        text = "";
        switch (fallback)
        {
            case bool:
                expected = "true or false";
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) { text = value.ValueKind == JsonValueKind.True ? "true" : "false"; return true; }
                if (value.ValueKind == JsonValueKind.String && bool.TryParse(value.GetString(), out var b)) { text = b ? "true" : "false"; return true; }
                return false;
            case int or long:
                expected = fallback is int ? "a whole number" : "a whole 64-bit number";
                if (!TryNumberText(value, out var n)
                    || !long.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)
                    || (fallback is int && (whole < int.MinValue || whole > int.MaxValue))) return false;
                text = whole.ToString(CultureInfo.InvariantCulture);
                return true;
            case float or double:
                expected = "a number";
                if (!TryNumberText(value, out var r)
                    || !double.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                    || !double.IsFinite(d) || (fallback is float && Math.Abs(d) > float.MaxValue)) return false;
                text = d.ToString("R", CultureInfo.InvariantCulture);
                return true;
            case byte[]:
                expected = "base64 text";
                if (value.ValueKind != JsonValueKind.String || !IsBase64(value.GetString()!)) return false;
                text = value.GetString()!;
                return true;
            case string s:
                var shape = JsonShape(s);
                if (shape == null)
                {
                    expected = "a text";
                    if (value.ValueKind != JsonValueKind.String) return false;
                    text = value.GetString()!;
                    return true;
                }
                expected = shape == JsonValueKind.Null ? "JSON" : Describe(shape.Value);
                if (shape != JsonValueKind.Null && value.ValueKind != shape) return false;
                text = value.GetRawText();
                return true;
            default:
                expected = "JSON";
                text = value.GetRawText();
                return true;
        }
    }

    // A default written as JSON (an object's text, "null") takes a value of the same shape; any other text takes text.
    private static JsonValueKind? JsonShape(string fallback)
    {
        var t = fallback.TrimStart();
        if (t.Length == 0 || (t[0] != '{' && t[0] != '[' && t != "null")) return null;
        try { using var d = JsonDocument.Parse(fallback); return d.RootElement.ValueKind; }
        catch (JsonException) { return null; }
    }

    private static bool TryNumberText(JsonElement value, out string text)
    {
        text = "";
        if (value.ValueKind == JsonValueKind.Number) { text = value.GetRawText(); return true; }
        if (value.ValueKind == JsonValueKind.String && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            text = value.GetString()!.Trim();
            return true;
        }
        return false;
    }

    private static bool IsBase64(string text) => Convert.TryFromBase64String(text, new byte[(text.Length * 3 + 3) / 4], out _);

    private static string Shorten(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 24 ? raw : raw[..21] + "...";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
