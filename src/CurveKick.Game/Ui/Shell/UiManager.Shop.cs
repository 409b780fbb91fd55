/*
 * Brings the menu back when the shop window's back button is clicked.
 */
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Ui.Shell;

public partial class UiManager
{
    partial void SubscribeShop() => ShopWindow.OnBackClicked += ShopBackClicked;

    /// <summary>
    /// OnDestroy calls this to undo Awake's subscription.
    /// </summary>
    partial void UnsubscribeShop() => ShopWindow.OnBackClicked -= ShopBackClicked;
}
