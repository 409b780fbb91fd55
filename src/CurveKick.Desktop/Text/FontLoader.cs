using System.Text.Json;
using Raylib_cs;

namespace CurveKick.Desktop.Text;

/// <summary>
/// Loads the bundled interface font with the glyphs of every language we ship: the built-in Latin
/// (with its extensions, Turkish included), Greek and Cyrillic ranges plus every character that
/// appears in the translation files.
/// </summary>
internal static class FontLoader
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    private static readonly (int First, int Last)[] BuiltInRanges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A (Turkish ğ ı İ ş, Central European)
        (0x0218, 0x021B), // Ș ș Ț ț
        (0x0384, 0x038A), (0x038C, 0x038C), (0x038E, 0x03A1), (0x03A3, 0x03CE), // Greek
        (0x0400, 0x045F), // Cyrillic
        (0x0490, 0x0491), // Ґ ґ
        (0x2013, 0x2014), (0x2018, 0x201E), (0x2022, 0x2022), (0x2026, 0x2026), // dashes, quotes, bullet, ellipsis
        (0x20AC, 0x20AC), (0x20BA, 0x20BA), (0x20BD, 0x20BD), (0x2116, 0x2116), // € ₺ ₽ №
    };

    /// <summary>Sorted, distinct code points: the built-in set and those of the translation tables (content/localization/*.json).</summary>
    public static int[] CollectCodepoints(string contentRoot)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in BuiltInRanges)
            for (int c = first; c <= last; c++) set.Add(c);
        var folder = Path.Combine(contentRoot, Engine.Ui.Localization.Folder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    AddStrings(doc.RootElement, set);
                }
                catch (Exception e) when (e is JsonException or IOException) { /* a broken file must not cost the whole font */ }
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static void AddStrings(JsonElement e, SortedSet<int> set)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                foreach (var rune in e.GetString()!.EnumerateRunes())
                    if (rune.Value >= 0x20) set.Add(rune.Value);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) AddStrings(p.Value, set);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) AddStrings(item, set);
                break;
        }
    }

    /// <summary>The interface font at <paramref name="pixelSize"/>, or the window library's built-in font when the file is missing.</summary>
    public static Font Load(string contentRoot, int pixelSize, out string status)
    {
        var path = Path.Combine(contentRoot, FontFile);
        if (!File.Exists(path))
        {
            status = $"font '{path}' not found; using the built-in font";
            return Raylib.GetFontDefault();
        }
        var codepoints = CollectCodepoints(contentRoot);
        // Tall accented capitals make the library warn about every glyph that overflows the size: harmless.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            status = $"font '{path}' could not be read; using the built-in font";
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        status = $"font loaded: {Path.GetFileName(path)} at {pixelSize} px, {font.GlyphCount} glyphs";
        return font;
    }
}
