using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// Opens the popup it holds when a review sample starts (--ui-sample key_chest, gift, offer,
/// skin_offer): the chest with three keys given, the gift by advert, the skin offer of
/// <see cref="skinId"/>.
/// </summary>
public sealed class ShopPopupSample : Component
{
    public string template = "";
    public string skinId = "skin_police";

    protected override void Start()
    {
        if (template.Length == 0) return;
        if (template.EndsWith("game_key", StringComparison.Ordinal) && StatisticsManager.HasInstance)
            StatisticsManager.Instance.UserProfileModel.UpdateWallet<KeyCurrency>(3);
        var copy = World.Resources.Instantiate(template, Transform);
        var popup = copy.GetComponent<BasePopup>();
        object? info = popup switch
        {
            PrizePopup => new PrizePopupInfo { isPrizeByAds = true },
            BuyHumanPopup => new BuyHumanPopupInfo { shopItem = ZeltoShopGoods.For(World).Find(skinId) },
            _ => null,
        };
        popup?.Show(info, null);
    }
}
