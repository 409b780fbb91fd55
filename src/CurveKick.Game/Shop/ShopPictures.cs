using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Shop;

/// <summary>
/// The shop pictures drawn from the goods' own models: each good without an icon of its own gets
/// a picture sprite "goods/&lt;id&gt;" in the interface's sprite table, whose pixels the desktop
/// renders from the model (and keeps in its cache), so a picture always shows the skin it sells.
/// </summary>
public static class ShopPictures
{
    /// <summary>Canvas size of a good's picture.</summary>
    public static readonly Vector2 PictureSize = new(240f, 240f);

    /// <summary>Adds the picture sprites of the world's catalogue (again is harmless).</summary>
    public static void Register(World world, ZeltoShopGoods? catalogue = null)
    {
        catalogue ??= CurveKick.Game.Gameplay.Conten.Current(world)?.ZeltoShopGoods ?? ZeltoShopGoods.For(world);
        var sprites = UiSystem.For(world).Sprites;
        foreach (var good in catalogue.Goods)
            if (good.Icon.Length == 0) sprites.AddPicture(good.IconSprite, PictureSize);
    }
}
