using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The debug component beside the interface managers: opens any one screen or popup for review,
/// on request or, when asked before the first frame, as soon as the menu has come up.
/// </summary>
public sealed class TestShowUi : Component
{
    public ScreenType testScreenType = ScreenType.Menu;
    public PopupType testPopupType = PopupType.RateUs;
    /// <summary>Open <see cref="testScreenType"/> (and <see cref="testPopupType"/>) on the first frame.</summary>
    public bool showScreenOnStart;
    public bool showPopupOnStart;

    private static readonly WorldLocal<TestShowUi> instance = new();

    public static TestShowUi? Instance => instance.Current;
    public static TestShowUi? Of(World world) => instance.Of(world);

    protected override void Awake() => instance.Set(World, this);

    // Once the menu has come up (the interface manager shows it on its first frame).
    protected override void Update()
    {
        if (!showScreenOnStart && !showPopupOnStart) return;
        if (UiManager.Of(World) is not { CurrentScreen: not null }) return;
        if (showScreenOnStart) ShowTestScreen();
        if (showPopupOnStart) ShowTestPopup();
        showScreenOnStart = showPopupOnStart = false;
    }

    protected override void OnDestroy() => instance.Release(World, this);

    /// <summary>
    /// The end screens get a reward to show and the shop opens on its heroes, as the menu's button
    /// opens it; the rest get nothing, as the debug component gives.
    /// </summary>
    public void ShowTestScreen()
    {
        var ui = UiManager.Of(World);
        if (ui == null) return;
        if (testScreenType is ScreenType.End or ScreenType.BonusEnd or ScreenType.ChallengeEnd)
            ui.HideCurrentAndShow(testScreenType, new EndScreenInfo { coinsCount = 40, coinMultiplier = 5 });
        else if (testScreenType == ScreenType.Shop) ui.HideCurrentAndShow(ScreenType.Shop, new ShopWindowInfo { isHumanShop = true });
        else ui.SHOW_TEST_SCREEN(testScreenType);
    }

    /// <summary>The skin offer gets a skin to offer (it closes at once without one); the rest nothing.</summary>
    public BasePopup? ShowTestPopup()
    {
        var popups = PopupManager.Of(World);
        if (popups == null) return null;
        if (testPopupType == PopupType.BuyHuman && SampleSkin() is { } skin)
            return popups.ShowBuyHumanPopup(new BuyHumanPopupInfo { shopItem = skin }, null);
        return popups.SHOW_TEST_POPUP(testPopupType);
    }

    // The skin the level manager would offer now, else the first locked coin skin, else any skin.
    private ZeltoShopGoods.ZeltoShopGood? SampleSkin()
    {
        if (LevelManager.Of(World)?.ShopItemForHumanPopup() is { } offered) return offered;
        var goods = ZeltoShopGoods.For(World).Goods;
        var profile = StatisticsManager.HasInstance ? StatisticsManager.Instance.UserProfileModel : null;
        foreach (var good in goods)
            if (good.Currency == ZeltoShopGoods.Currency.Coin && profile?.HasItem(good) != true) return good;
        return goods.Count > 0 ? goods[0] : null;
    }
}
