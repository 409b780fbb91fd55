using System.Security.Cryptography;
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

    /// <summary>A short stable hash of <see cref="Describe"/>.</summary>
    public static string Hash(World world, ZeltoShopGoods.ZeltoShopGood good) => HashOf(Describe(world, good));

    public static string HashOf(string look) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(look)))[..16].ToLowerInvariant();
}
