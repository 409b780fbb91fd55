using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// How the shop's popups pay coins: they fly into the coin bar through the interface manager's coin
/// flight and reach the wallet as they land. A popup shown without the interface (a review sample)
/// pays at once, the label counting down in one step, and goes on a moment later.
/// </summary>
public static class ShopCoins
{
    public const float SETTLE = 0.35f;

    /// <param name="owner">The paying popup (tween id).</param>
    /// <param name="from">Where the coins leave from.</param>
    /// <param name="onStartFly">Hears each coin's share as it leaves.</param>
    /// <param name="callback">Runs once every coin has landed.</param>
    public static void Fly(Component owner, RectTransform? from, int reward, Action? callback, Action<int>? onStartFly)
    {
        var world = owner.World;
        if (reward > 0 && UiManager.Of(world) is { IsDestroyed: false } ui)
        {
            ui.StartCoinAnimation(new CoinAnimationInfo { coinTransform = from }, reward, callback, onStartFly, null);
            return;
        }
        onStartFly?.Invoke(reward);
        if (reward != 0 && StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(reward);
        world.Tweens.DelayedCall(SETTLE, () => callback?.Invoke()).SetId(owner);
    }
}
