using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Missions;

/// <summary>The prize of the full road: the ordinary gift, or the special event's skin while the event runs and the skin is not owned.</summary>
public partial class MissionManager
{
    /// <summary>
    /// Shows the prize; <paramref name="callback"/> runs when it is done (the mission popup then resets
    /// the road). Until the prize popups are part of the game the prize is logged and the road goes on.
    /// </summary>
    public void ShowPrize(Action? callback)
    {
        var info = GetMissionRewardInfo();
        if (PrizePresenter is { } present)
        {
            present(info, callback);
            return;
        }
        World.Log.Info(info.isGift
            ? "missions: the road's gift is due; the prize popup is not part of the game yet"
            : $"missions: the special event's skin {info.good} is due; the skin popup is not part of the game yet");
        callback?.Invoke();
    }

    /// <summary>Shows the road's prize and calls back when it closes; the prize popups set it.</summary>
    public Action<MissionRewardInfo, Action?>? PrizePresenter { get; set; }

    /// <summary>The special event's skin while the event runs and the skin is still locked, else the ordinary gift.</summary>
    public MissionRewardInfo GetMissionRewardInfo()
    {
        if (enableSpecialPrize && IsSpecialEventAvailable && FindSpecialGood() is { } good && IsLocked(good))
            return new MissionRewardInfo(false, good, good, endDateForSpecialPrize);
        return new MissionRewardInfo(true, null, null, default);
    }

    private ZeltoShopGoods.ZeltoShopGood? FindSpecialGood()
    {
        var catalogue = Conten.Current(World)?.ZeltoShopGoods;
        if (catalogue == null) return null;
        foreach (var g in catalogue.Goods) if (g.GoodType == goodTypeForSpecialPrize) return g;
        return null;
    }

    private static bool IsLocked(IInventoryItem item) =>
        !(StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel is { IsBound: true } model && model.HasItem(item));
}
