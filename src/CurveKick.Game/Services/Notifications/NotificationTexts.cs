using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CurveKick.Game.Services.Notifications;

/// <summary>
/// The reminder texts of content/notifications/messages.json: the start message and the variants
/// by session. Each text is a list of parts, a literal or <c>{"term": KEY}</c>; terms are translated
/// and their "{0}" filled with the level number when the messages are built.
/// </summary>
public sealed class NotificationTexts
{
    public const string Path = "notifications/messages";

    public Parts start { get; set; } = new();
    public List<Parts> variants { get; set; } = new();

    public sealed class Parts
    {
        public List<JsonElement> title { get; set; } = new();
        public List<JsonElement> body { get; set; } = new();
    }

    /// <summary>The term keys the texts use, in order of appearance.</summary>
    public IEnumerable<string> Terms()
    {
        foreach (var parts in variants.Prepend(start))
            foreach (var p in parts.title.Concat(parts.body))
                if (p.ValueKind == JsonValueKind.Object) yield return Term(p);
    }

    public static string Compose(List<JsonElement> parts, Func<string, string> translate, int levelNumber)
    {
        var sb = new StringBuilder();
        foreach (var p in parts)
        {
            if (p.ValueKind == JsonValueKind.String) { sb.Append(p.GetString()); continue; }
            var text = translate(Term(p));
            sb.Append(text.Replace("{0}", levelNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        return sb.ToString();
    }

    private static string Term(JsonElement part) =>
        part.ValueKind == JsonValueKind.Object && part.TryGetProperty("term", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()!
            : throw new FormatException($"a message part is a text or {{\"term\": KEY}}, not {part.GetRawText()}");
}
