using CurveKick.Engine;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Desktop.Shop;

/// <summary>The shop's pictures for the interface: in the sprite table, from the cache, the missing ones drawn (needs the window).</summary>
internal static class ShopPictureSetup
{
    public static ShopPictureCache Prepare(World world, string dataDir)
    {
        var catalogue = ZeltoShopGoods.For(world);
        ShopPictures.Register(world, catalogue);
        var pictures = ShopPictureCache.Prepare(world, catalogue, dataDir,
            () => new ShopPictureStudio(world.Resources.ContentRoot, ShopPictureCache.Size));
        world.Log.Info(pictures.Status);
        return pictures;
    }
}
