using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace CurveKick.Engine.Ui;

/// <summary>One sprite of the interface: an SVG drawing under content/ with its size and slicing borders.</summary>
public sealed class UiSprite
{
    internal UiSprite(string id, int index, string file, Vector2 size, Vector4 border)
    {
        Id = id; Index = index; File = file; Size = size; Border = border;
    }

    /// <summary>Content path without the extension, e.g. "icons/coin".</summary>
    public string Id { get; }
    /// <summary>Position in <see cref="UiSprites.All"/>; what quads name as their region.</summary>
    public int Index { get; }
    /// <summary>The SVG file.</summary>
    public string File { get; }
    /// <summary>Size in canvas units (the drawing's width and height); rasterized at this times the canvas scale.</summary>
    public Vector2 Size { get; }
    /// <summary>Slicing borders in canvas units: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
}

/// <summary>
/// The interface's sprites, from content/ui/sprites.json: every SVG file under its "folders" is a
/// sprite named by its content path without ".svg"; "borders" gives the slicing borders of the
/// nine-part ones. An unknown id is reported once and drawn as plain colour.
/// </summary>
public sealed class UiSprites
{
    public const string TablePath = "ui/sprites";

    private readonly Dictionary<string, UiSprite> _byId = new(StringComparer.Ordinal);
    private readonly List<UiSprite> _all = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;

    private UiSprites(Log log) { _log = log; }

    public IReadOnlyList<UiSprite> All => _all;

    public UiSprite? Find(string id) => _byId.TryGetValue(id, out var s) ? s : null;

    internal UiSprite? Find(string id, Component requester)
    {
        if (_byId.TryGetValue(id, out var s)) return s;
        if (_reported.Add(id)) _log.Warning($"Missing sprite '{id}' (asked by {requester.Transform.Path})");
        return null;
    }

    /// <summary>Reads the table under <paramref name="contentRoot"/>; a missing table gives no sprites.</summary>
    public static UiSprites Load(string contentRoot, Log log)
    {
        var sprites = new UiSprites(log);
        var table = Path.Combine(contentRoot, TablePath + ".json");
        if (!System.IO.File.Exists(table)) return sprites;
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(table),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var borders = new Dictionary<string, Vector4>(StringComparer.Ordinal);
            if (doc.RootElement.TryGetProperty("borders", out var b))
                foreach (var p in b.EnumerateObject())
                {
                    var v = p.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    if (v.Length != 4) throw new FormatException($"borders of '{p.Name}': expected [left, bottom, right, top]");
                    borders[p.Name] = new Vector4(v[0], v[1], v[2], v[3]);
                }
            if (doc.RootElement.TryGetProperty("folders", out var folders))
                foreach (var f in folders.EnumerateArray())
                    sprites.AddFolder(contentRoot, f.GetString()!, borders);
            foreach (var id in borders.Keys)
                if (!sprites._byId.ContainsKey(id)) log.Warning($"{TablePath}.json: borders for '{id}', which is no sprite");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            log.Error($"{TablePath}.json could not be read: {e.Message}");
        }
        return sprites;
    }

    private void AddFolder(string contentRoot, string folder, Dictionary<string, Vector4> borders)
    {
        var dir = Path.Combine(contentRoot, folder);
        if (folder.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(folder) || !Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            var id = rel[..^".svg".Length];
            if (_byId.ContainsKey(id)) continue;
            if (!TryReadSize(file, out var size))
            {
                _log.Error($"{rel}: no width and height (or viewBox) on the <svg> element; skipped");
                continue;
            }
            var sprite = new UiSprite(id, _all.Count, file, size, borders.GetValueOrDefault(id));
            _all.Add(sprite);
            _byId[id] = sprite;
        }
    }

    /// <summary>The drawing's width and height from its root element (or its viewBox).</summary>
    public static bool TryReadSize(string file, out Vector2 size)
    {
        size = default;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(file, settings);
            if (!reader.ReadToFollowing("svg", "http://www.w3.org/2000/svg") && !reader.ReadToFollowing("svg")) return false;
            float w = Number(reader.GetAttribute("width")), h = Number(reader.GetAttribute("height"));
            if ((w <= 0f || h <= 0f) && reader.GetAttribute("viewBox") is { } box)
            {
                var parts = box.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4) { w = Number(parts[2]); h = Number(parts[3]); }
            }
            if (w <= 0f || h <= 0f) return false;
            size = new Vector2(w, h);
            return true;
        }
        catch (Exception e) when (e is XmlException or IOException) { return false; }
    }

    private static float Number(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0f;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }
}
