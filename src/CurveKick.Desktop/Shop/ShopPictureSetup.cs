using CurveKick.Desktop.Ui;
using CurveKick.Engine;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Desktop.Shop;

/// <summary>Gives the interface the shop's pictures (from the cache, drawing what is missing) and the live skin previews.</summary>
internal static class ShopPictureSetup
{
    public static LivePreviews Attach(World world, string dataDir, UiLayer ui)
    {
        var catalogue = ZeltoShopGoods.For(world);
        ShopPictures.Register(world, catalogue);
        var pictures = ShopPictureCache.Prepare(world, catalogue, dataDir,
            () => new ShopPictureStudio(world.Resources.ContentRoot, ShopPictureCache.Size));
        world.Log.Info(pictures.Status);
        ui.Pictures = pictures.PixelsFor;
        var previews = new LivePreviews(world);
        ui.LiveTextures = previews.TextureFor;
        return previews;
    }
}
