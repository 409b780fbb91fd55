/*
 * Turns JSON text into checked human skin definitions and hands them out by id. Load parses the
 * shared defaults, then lays one skin file at a time over a copy of them; Build deserializes the
 * merged tree and validates it before the skin enters the dictionary. Parse sends two strings down
 * the same merge and build steps, without a resource manager. For goes through the per-world
 * holder, whose factory is Load. One bad skin makes the whole load throw, so no partly filled
 * library is returned.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CurveKick.Engine;

namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// The human skins of the content folder: "defaults.json" gives every value, each file of "skins"
/// overrides what makes that skin itself (objects merge key by key; lists replace).
/// </summary>
public sealed class HumanSkinLibrary
{
    public const string Folder = "humans";
    public const string DefaultsFile = "defaults.json";
    public const string SkinFolder = "skins";

    private static readonly WorldLocal<HumanSkinLibrary> PerWorld = new(static w => Load(w.Resources));

    /// <summary>
    /// An unknown key raises a JsonException, so a misspelled setting is reported instead of
    /// ignored. Enum values must be written as names, since numbers are refused. Case-insensitive
    /// matching applies to this last step; Merge has already compared keys by exact spelling.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    private readonly Dictionary<string, HumanSkinDefinition> _skins;
    private readonly List<string> _ids;

    private HumanSkinLibrary(Dictionary<string, HumanSkinDefinition> skins)
    {
        _skins = skins;
        _ids = skins.Keys.ToList();
        // Ordinal order keeps Ids independent of the culture and of the order in which the files
        // were found.
        _ids.Sort(StringComparer.Ordinal);
    }

    public IReadOnlyList<string> Ids => _ids;

    public bool Contains(string id) => _skins.ContainsKey(id);

    public HumanSkinDefinition Get(string id) =>
        _skins.TryGetValue(id, out var s) ? s : throw new KeyNotFoundException($"No human skin '{id}'.");

    /// <summary>
    /// On false, skin is null despite its non-nullable type, so test the result first.
    /// </summary>
    public bool TryGet(string id, out HumanSkinDefinition skin) => _skins.TryGetValue(id, out skin!);

    /// <summary>The library of the world's content ("humans" under the content root), loaded once.</summary>
    public static HumanSkinLibrary For(World world) =>
        PerWorld.Of(world)!;

    /// <summary>Loads every skin of the content's "humans" folder; a broken file throws with its name and the reason.</summary>
    public static HumanSkinLibrary Load(Engine.Resources.ResourceManager resources)
    {
        var defaults = ParseObject(resources, $"{Folder}/{DefaultsFile}");
        // Ids are case-sensitive: "Bob" does not find "bob".
        var skins = new Dictionary<string, HumanSkinDefinition>(StringComparer.Ordinal);
        var folder = $"{Folder}/{SkinFolder}";
        foreach (var id in resources.Names(folder, ".json"))
        {
            var path = $"{folder}/{id}.json";
            // Merge writes into its first argument, so without the copy one skin's overrides would
            // leak into the next.
            var merged = (JsonObject)defaults.DeepClone();
            Merge(merged, ParseObject(resources, path));
            // Set after the merge, so the file name wins over an "id" written in the JSON.
            merged["id"] = id;
            skins[id] = Build(merged, resources.FullPath(path));
        }
        return new HumanSkinLibrary(skins);
    }

    /// <summary>Reads one skin from JSON text over the given defaults (tools and tests).</summary>
    public static HumanSkinDefinition Parse(string defaultsJson, string skinJson, string id)
    {
        var merged = ParseText(defaultsJson, "defaults");
        Merge(merged, ParseText(skinJson, id));
        merged["id"] = id;
        return Build(merged, id);
    }

    private static JsonObject ParseObject(Engine.Resources.ResourceManager resources, string path)
    {
        var file = resources.FullPath(path);
        if (!resources.Exists(path)) throw new FileNotFoundException($"No human skin file '{file}'.", file);
        return ParseText(resources.LoadText(path), file);
    }

    private static JsonObject ParseText(string json, string where)
    {
        try
        {
            // An array, a plain value or a literal null parses but fails the cast, and ends in the
            // same FormatException.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                as JsonObject ?? throw new FormatException($"{where}: a skin is a JSON object.");
        }
        catch (JsonException e) { throw new FormatException($"{where}: {e.Message}", e); }
    }

    private static void Merge(JsonObject into, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            // Defaults {skin: A, hair: B} under {hair: C} give {skin: A, hair: C}. An explicit
            // null replaces the default. The value is cloned because a JsonNode can have just one
            // parent.
            if (value is JsonObject o && into[key] is JsonObject target) Merge(target, o);
            else into[key] = value?.DeepClone();
        }
    }

    private static HumanSkinDefinition Build(JsonObject merged, string where)
    {
        HumanSkinDefinition skin;
        try { skin = merged.Deserialize<HumanSkinDefinition>(Options) ?? throw new FormatException("empty"); }
        catch (JsonException e) { throw new FormatException($"{where}: {e.Message}", e); }
        if (string.IsNullOrWhiteSpace(skin.GoodType)) throw new FormatException($"{where}: a skin needs its \"goodType\".");
        skin.Proportions.Validate(skin.Id);
        CheckColor(skin.Colors.Skin, "colors.skin", where);
        CheckColor(skin.Colors.Hair, "colors.hair", where);
        CheckColor(skin.Colors.Shoes, "colors.shoes", where);
        CheckColor(skin.Colors.Eyes, "colors.eyes", where);
        // Parts come from the enum, so a new HumanKitPart is checked in both kits without a change
        // here.
        foreach (var kit in new[] { ("player", skin.Kits.Player), ("enemy", skin.Kits.Enemy) })
            foreach (var part in Enum.GetValues<HumanKitPart>())
                CheckColor(kit.Item2.ColorOf(part), $"kits.{kit.Item1}.{part}", where);
        // An accessory may leave its colour empty; that skips the check.
        foreach (var a in skin.Accessories)
            if (a.Color.Length > 0) CheckColor(a.Color, $"accessory {a.Type}", where);
        return skin;
    }

    private static void CheckColor(string hex, string what, string where)
    {
        // Called for its exception alone; the parsed colour is dropped and the definition keeps
        // the text.
        try { Color.FromHex(hex); }
        catch (FormatException) { throw new FormatException($"{where}: {what} '{hex}' is not a colour (#RRGGBB)."); }
    }
}
