/*
 * Hooks the skin popup's skip event to the manager from Awake until OnDestroy.
 */
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Gameplay;

public partial class LevelManager
{
    partial void SubscribeShop() => BuyHumanPopup.OnSkip += HandleBuyHumanSkip;

    partial void UnsubscribeShop() => BuyHumanPopup.OnSkip -= HandleBuyHumanSkip;
}
