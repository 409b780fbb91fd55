using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CurveKick.Game.Actors;
using CurveKick.Game.Actors.Humans.Model;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Shop;

/// <summary>
/// What a good looks like, as one line of text: a human skin's measures, colours, hair, accessories
/// and kits, or a ball's pattern, colours, shape and glow. Equal lines draw equal models, so the
/// text keys the cached shop pictures (a changed skin draws its picture again) and shows that no two
/// goods look alike.
/// </summary>
public static class GoodLook
{
    private static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The look of a good's template; empty when it has none.</summary>
    public static string Describe(World world, ZeltoShopGoods.ZeltoShopGood good)
    {
        var path = good.SkinPrefabPath.Trim();
        if (path.StartsWith(HumanTemplates.SkinPrefix, StringComparison.Ordinal))
        {
            var library = HumanSkinLibrary.For(world);
            var id = path[HumanTemplates.SkinPrefix.Length..];
            if (!library.TryGet(id, out var skin)) return "";
            // The name, the id and the good it dresses are not its look.
            var look = new { skin.Head, skin.Proportions, skin.Colors, skin.Hair, skin.Accessories, skin.Kits };
            return "human " + JsonSerializer.Serialize(look, Options);
        }
        var ball = good.SkinPrefab?.GetComponent<BallSkin>();
        return ball != null ? "ball " + ball.LookKey() : "";
    }

    /// <summary>
    /// A hash of the content files a good's look is made from (a human skin's file over the skins'
    /// defaults; a ball's template with the templates it copies): cheap enough to name every
    /// picture at start. The code that draws from them changes the style the caller adds.
    /// </summary>
    public static string SourceHash(World world, ZeltoShopGoods.ZeltoShopGood good)
    {
        var sb = new StringBuilder();
        var path = good.SkinPrefabPath.Trim();
        if (path.StartsWith(HumanTemplates.SkinPrefix, StringComparison.Ordinal))
        {
            sb.Append(ReadOrEmpty(world, "humans/" + HumanSkinLibrary.DefaultsFile)).Append('\n');
            sb.Append(ReadOrEmpty(world, "humans/" + HumanSkinLibrary.SkinFolder + "/" + path[HumanTemplates.SkinPrefix.Length..] + ".json"));
        }
        else AppendTemplate(world, path, sb, 0);
        return HashOf(sb.ToString());
    }

    private static void AppendTemplate(World world, string path, StringBuilder sb, int depth)
    {
        if (depth > 8 || path.Length == 0) return;
        var text = ReadOrEmpty(world, path + ".json");
        sb.Append(path).Append('\n').Append(text).Append('\n');
        // The templates it copies: every "template": "path" in it.
        for (int at = text.IndexOf("\"template\"", StringComparison.Ordinal); at >= 0; at = text.IndexOf("\"template\"", at + 1, StringComparison.Ordinal))
        {
            int open = text.IndexOf('"', text.IndexOf(':', at) + 1);
            int close = open < 0 ? -1 : text.IndexOf('"', open + 1);
            if (close > open) AppendTemplate(world, text[(open + 1)..close], sb, depth + 1);
        }
    }

    private static string ReadOrEmpty(World world, string file) =>
        world.Resources.Exists(file) ? File.ReadAllText(world.Resources.FullPath(file)) : "";

    /// <summary>A short stable hash of <see cref="Describe"/>.</summary>
    public static string Hash(World world, ZeltoShopGoods.ZeltoShopGood good) => HashOf(Describe(world, good));

    /// <summary>64-bit FNV-1a over the text, as 16 hex digits: stable across runs and cheap on a cold start.</summary>
    public static string HashOf(string look)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in look)
        {
            h = (h ^ (byte)c) * 1099511628211UL;
            h = (h ^ (byte)(c >> 8)) * 1099511628211UL;
        }
        return h.ToString("x16");
    }
}
