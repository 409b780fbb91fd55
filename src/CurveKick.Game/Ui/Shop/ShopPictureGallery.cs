using CurveKick.Engine.Ui;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// Fills its grid with the picture of every good of the catalogue, in shop order (the
/// "shop_pictures" review sample): what the shop would show, all at once.
/// </summary>
public sealed class ShopPictureGallery : Component
{
    public Color background = Color.FromHex("#FFFFFF26");

    protected override void Awake()
    {
        var catalogue = ZeltoShopGoods.For(World);
        ShopPictures.Register(World, catalogue);
        var parent = GetComponent<RectTransform>();
        if (parent == null) return;
        foreach (var good in catalogue.Goods)
        {
            var cell = UiNodes.Create(parent, good.InventoryId, AnchorPreset.TopLeft);
            var back = cell.GameObject.AddComponent<Image>();
            back.color = background;
            back.raycastTarget = false;
            var picture = UiNodes.Create(cell, "Picture");
            var image = picture.GameObject.AddComponent<Image>();
            image.sprite = good.IconSprite;
            image.preserveAspect = true;
            image.raycastTarget = false;
            UiNodes.Show(image);
            UiNodes.Show(back);
        }
    }
}
