using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shell;

/// <summary>A skin won as a prize, as the challenge screens show it: its kind's picture and its name.</summary>
public sealed class SkinPrizeView : Component
{
    public Text? skinName;
    public Image? skinImage;
    public string? humanSprite;
    public string? ballSprite;

    public void Show(ZeltoShopGoods.ZeltoShopGood good)
    {
        if (skinName != null) { skinName.term = null; skinName.text = good.Name; }
        if (skinImage != null) skinImage.sprite = good.InventoryType == InventoryType.Ball ? ballSprite : humanSprite;
    }
}
