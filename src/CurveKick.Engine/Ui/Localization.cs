using System.Globalization;
using System.Text.Json;

namespace CurveKick.Engine.Ui;

/// <summary>
/// Translations of the game's term keys, from content/localization/&lt;code&gt;.json:
/// <c>{ "name": "Deutsch", "terms": { "NEXT": "WEITER", ... } }</c>. A term missing in the
/// current language shows its English text, one missing in English too shows the key itself;
/// each gap is logged once. <see cref="Version"/> changes with the language, so texts refresh.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "en";
    public const string Folder = "localization";

    private readonly string _contentRoot;
    private readonly Log _log;
    private Dictionary<string, string> _terms = new(StringComparer.Ordinal);
    private Dictionary<string, string> _english = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly string _englishName;

    public Localization(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        _english = ReadTable(DefaultLanguage, out var name) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        _englishName = name ?? "English";
        _terms = _english;
        Language = DefaultLanguage;
        LanguageName = _englishName;
    }

    /// <summary>Code of the language shown ("en", "de", ...).</summary>
    public string Language { get; private set; }
    /// <summary>The language's own name, as its table gives it.</summary>
    public string LanguageName { get; private set; }
    /// <summary>Changes whenever the language does.</summary>
    public int Version { get; private set; }

    /// <summary>The codes of the tables under content/localization, sorted.</summary>
    public IReadOnlyList<string> AvailableLanguages
    {
        get
        {
            var dir = Path.Combine(_contentRoot, Folder);
            if (!Directory.Exists(dir)) return Array.Empty<string>();
            return Directory.EnumerateFiles(dir, "*.json")
                .Select(f => Path.GetFileNameWithoutExtension(f))
                .Where(IsValidCode)
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
    }

    /// <summary>A language code as the tables are named: two or three lower-case letters, optionally "-" and a region ("pt-br").</summary>
    public static bool IsValidCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 8) return false;
        int dash = code.IndexOf('-');
        var lang = dash < 0 ? code : code[..dash];
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetterLower)) return false;
        if (dash < 0) return true;
        var region = code[(dash + 1)..];
        return region.Length is >= 2 and <= 4 && region.All(char.IsAsciiLetterOrDigit) && region == region.ToLowerInvariant();
    }

    /// <summary>
    /// The table code for a system locale such as "de_DE.UTF-8", "pt-BR" or "tr": the region-specific
    /// table when there is one, else the language's; null for "C", "POSIX" or a language we do not ship.
    /// </summary>
    public string? LanguageForLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var t = locale.Trim();
        int cut = t.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) t = t[..cut];
        t = t.Replace('_', '-').ToLowerInvariant();
        if (t is "c" or "posix") return null;
        var available = AvailableLanguages;
        if (IsValidCode(t) && available.Contains(t)) return t;
        int dash = t.IndexOf('-');
        var lang = dash < 0 ? t : t[..dash];
        return IsValidCode(lang) && available.Contains(lang) ? lang : null;
    }

    /// <summary>Shows <paramref name="code"/>; false (and nothing changes) when there is no such table.</summary>
    public bool SetLanguage(string code)
    {
        if (!IsValidCode(code)) return false;
        if (code == Language) return true;
        string? name = _englishName;
        var table = code == DefaultLanguage ? _english : ReadTable(code, out name);
        if (table == null) return false;
        _terms = table;
        Language = code;
        LanguageName = name ?? code;
        _reported.Clear();
        Version++;
        return true;
    }

    public bool Has(string key) => _terms.ContainsKey(key) || _english.ContainsKey(key);

    /// <summary>The translation of <paramref name="key"/>: the current language's, else English, else the key.</summary>
    public string Get(string key)
    {
        if (_terms.TryGetValue(key, out var value)) return value;
        if (_english.TryGetValue(key, out value))
        {
            if (_reported.Add(key)) _log.Warning($"Term \"{key}\" has no {LanguageName} translation; showing English");
            return value;
        }
        if (_reported.Add(key)) _log.Warning($"Missing term \"{key}\": shown as its key");
        return key;
    }

    /// <summary>The translation with "{0}" filled by <paramref name="value"/>.</summary>
    public string Format(string key, long value) => FormatNumber(Get(key), value);

    /// <summary>Fills "{0}" of a format text with a number (no culture's digit grouping); a text without one is shown as is.</summary>
    public static string FormatNumber(string format, long value)
    {
        if (!format.Contains("{0", StringComparison.Ordinal)) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal); }
    }

    private Dictionary<string, string>? ReadTable(string code, out string? name)
    {
        name = null;
        var file = Path.Combine(_contentRoot, Folder, code + ".json");
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            if (doc.RootElement.TryGetProperty("terms", out var t))
                foreach (var p in t.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) terms[p.Name] = p.Value.GetString()!;
                    else _log.Warning($"{Folder}/{code}.json: \"{p.Name}\" is not a text; skipped");
            return terms;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            _log.Error($"{Folder}/{code}.json could not be read: {e.Message}");
            return null;
        }
    }
}
