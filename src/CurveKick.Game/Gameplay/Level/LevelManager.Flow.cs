using System.Globalization;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The player's choices on the screens, and what comes between two levels: the rate-us prompt,
/// the key chest, the no-adverts offer, the gift and the skin offer, in that order. A popup the
/// game has no window for yet is passed over (and said so in the log): the flow never waits for
/// a popup that cannot open.
/// </summary>
public partial class LevelManager
{
    /// <summary>Settings key, present once the rate-us prompt was shown.</summary>
    public const string SHOW_RATE_US = "Show_RateUs";

    /// <summary>Completed levels at which the rate-us prompt comes.</summary>
    public int levelForRateUs = 2;

    private bool isNeedShowRateUs;

    public bool IsNeedShowRateUs => isNeedShowRateUs;
    public int LeftLevelsCountForHumanPopup => leftLevelsCountForHumanPopup;

    private void SubscribeScreens()
    {
        EndScreen.OnNextLevel += HandleNextLevel;
        DeadScreen.OnRestart += HandleDeadRestart;
        RestartScreen.OnRestartNew += HandleRestartNew;
        GameScreen.OnChallengeClose += HandleChallengeClose;
        DebugScreen.OnSetLevel += HandleDebugSetLevel;
        UiManager.OnSkip += SkipLevel;
        ChallengeWelcomePopup.OnChallengeStart += HandleChallengeStart;
        SubscribeShop();
    }

    private void UnsubscribeScreens()
    {
        EndScreen.OnNextLevel -= HandleNextLevel;
        DeadScreen.OnRestart -= HandleDeadRestart;
        RestartScreen.OnRestartNew -= HandleRestartNew;
        GameScreen.OnChallengeClose -= HandleChallengeClose;
        DebugScreen.OnSetLevel -= HandleDebugSetLevel;
        UiManager.OnSkip -= SkipLevel;
        ChallengeWelcomePopup.OnChallengeStart -= HandleChallengeStart;
        UnsubscribeShop();
    }

    // The skin offer's skip button; the shop's own file subscribes HandleBuyHumanSkip to it.
    partial void SubscribeShop();
    partial void UnsubscribeShop();

    /// <summary>The skin offer was skipped: it waits some levels before it comes again.</summary>
    internal void HandleBuyHumanSkip() => leftLevelsCountForHumanPopup = minLevelsBetweenHumanPopup;

    // A manager given no level to play in has nothing to go on with.
    private bool HasLevel => level != null && !level.IsDestroyed;

    private void HandleNextLevel()
    {
        if (!HasLevel) return;
        currentLevelType = LevelType.Game;
        ClaimReward(false, false);
    }

    private void HandleDeadRestart()
    {
        if (!HasLevel) return;
        if (currentLevelType == LevelType.Challenge) StartChallenge();
        else ClaimReward(true, false);
    }

    private void HandleRestartNew()
    {
        if (HasLevel) ClaimReward(true, false);
    }

    private void HandleChallengeClose()
    {
        if (!HasLevel) return;
        currentLevelType = LevelType.None;
        CreateNewLevel();
    }

    private void HandleDebugSetLevel(int levelNumber)
    {
        if (!HasLevel) return;
        if (StatisticsManager.HasInstance) StatisticsManager.Instance.LastCompletedLevel = levelNumber;
        CreateNewLevel();
    }

    private void HandleChallengeStart()
    {
        if (HasLevel) StartChallenge();
    }

    // ---------- after a level ----------

    /// <summary>
    /// Goes on after a level (<paramref name="isLose"/>: after a loss; <paramref name="isSkip"/>: after
    /// a skip): at most one of the after-level popups, in their order, then the next level.
    /// </summary>
    public void ClaimReward(bool isLose, bool isSkip)
    {
        if (levelForRateUs == LastCompletedLevel && isNeedShowRateUs)
        {
            if (Popups?.ShowRateUs(CreateNewLevel) != null)
            {
                Settings.Store.SetInt(SHOW_RATE_US, 1);
                isNeedShowRateUs = false;
                return;
            }
            PassedOver(PopupType.RateUs);
        }
        if (isSkip)
        {
            CreateNewLevel();
            return;
        }
        Action next = currentLevelType == LevelType.Challenge ? static () => { } : NextAfterPopups;
        if (TryShowKeyPopup(next)) return;
        if (!isLose && (TryShowOfferPopup(CreateNewLevel) || TryShowGiftPopup(next))) return;
        next();
    }

    // The skin offer, and when it declines the next level.
    private void NextAfterPopups()
    {
        if (!TryShowBuyHumanPopup(CreateNewLevel)) CreateNewLevel();
    }

    private PopupManager? Popups => PopupManager.Of(World);

    private void PassedOver(PopupType type) =>
        World.Log.Info($"after the level: the {type} popup is due but cannot be shown; the flow goes on");

    /// <summary>The key chest, when exactly 3 keys are held; true when it opened and took over <paramref name="callback"/>.</summary>
    public bool TryShowKeyPopup(Action callback)
    {
        if (!StatisticsManager.HasInstance) return false;
        int keys = (int)(StatisticsManager.Instance.UserProfileModel.GetWallet<KeyCurrency>()?.Amount ?? 0f);
        if (keys != 3) return false;
        if (Popups?.ShowKeyPopup(callback) != null) return true;
        PassedOver(PopupType.GameKey);
        return false;
    }

    /// <summary>The no-adverts offer, when its conditions hold; true when it opened and took over <paramref name="callback"/>.</summary>
    public bool TryShowOfferPopup(Action callback)
    {
        if (!StatisticsManager.HasInstance) return false;
        var stats = StatisticsManager.Instance;
        if (stats.IsNoAds) return false;
        if (!string.IsNullOrEmpty(stats.EndOfferTime))
        {
            if (!long.TryParse(stats.EndOfferTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return false;
            DateTime end;
            try { end = DateTime.FromFileTime(ticks); }
            catch (ArgumentOutOfRangeException) { return false; }
            if (Math.Floor((GameClock.Now - new DateTimeOffset(end)).TotalHours) < minHoursForOffer) return false;
        }
        if (stats.LastCompletedLevel < minLevelForOffer || stats.SessionId < minSessionCountForOffer
            || stats.LevelCountOnThisSession < minLevelCountOnThisSessionForOffer) return false;
        var popups = Popups;
        if (popups == null || !popups.HasTemplate(PopupType.Offer))
        {
            PassedOver(PopupType.Offer);
            return false;
        }
        stats.EndOfferTime = "";
        stats.OfferPopupPlacement = Services.Analytics.AnalyticsKeys.Message.PLACEMENT_POPUP_SCREEN;
        return popups.ShowOfferPopup(callback) != null;
    }

    /// <summary>The gift, every few completed levels once enough were completed; true when it opened and took over <paramref name="callback"/>.</summary>
    public bool TryShowGiftPopup(Action callback)
    {
        if (levelsCountForPrize > 0 || LastCompletedLevel < minLevelsForGift) return false;
        if (Popups?.ShowGiftPopup(callback, new PrizePopupInfo { isPrizeByAds = true }) == null)
        {
            PassedOver(PopupType.Prize);
            return false;
        }
        levelsCountForPrize = RemoteValues.LevelsBetweenPrize(World);
        return true;
    }

    /// <summary>The skin offer, when a skin can be offered; true when it opened and took over <paramref name="callback"/>.</summary>
    public bool TryShowBuyHumanPopup(Action callback)
    {
        if (leftLevelsCountForHumanPopup > 0) return false;
        var item = ShopItemForHumanPopup();
        if (item == null) return false;
        var popups = Popups;
        if (popups == null || !popups.HasTemplate(PopupType.BuyHuman))
        {
            PassedOver(PopupType.BuyHuman);
            return false;
        }
        var id = item.InventoryId;
        return popups.ShowBuyHumanPopup(new BuyHumanPopupInfo { shopItem = item }, () =>
        {
            callback();
            SetHumanShowNotAvailable(id);
            HumanPopupDisplayCount += 1;
        }) != null;
    }

    /// <summary>
    /// The skin to offer: a locked social-follow skin when one is left and it is its turn (the fourth
    /// offer, or any of the first three when no coin skin is locked), else the cheapest locked coin
    /// skin the wallet can pay that was not offered before; none when there is no such skin.
    /// </summary>
    public ZeltoShopGoods.ZeltoShopGood? ShopItemForHumanPopup()
    {
        if (!StatisticsManager.HasInstance) return null;
        var profile = StatisticsManager.Instance.UserProfileModel;
        var coins = new List<ZeltoShopGoods.ZeltoShopGood>();
        var social = new List<ZeltoShopGoods.ZeltoShopGood>();
        foreach (var good in Content.ZeltoShopGoods.Goods)
        {
            if (profile.HasItem(good)) continue;
            if (good.Currency == ZeltoShopGoods.Currency.Coin) coins.Add(good);
            else if (good.Currency == ZeltoShopGoods.Currency.Instagram) social.Add(good);
        }
        int shown = HumanPopupDisplayCount;
        if (social.Count > 0 && (shown == 3 || (shown <= 2 && coins.Count == 0)))
            return social[World.Random.Range(0, social.Count)];
        float wallet = profile.GetWallet<CoinCurrency>()?.Amount ?? 0f;
        ZeltoShopGoods.ZeltoShopGood? best = null;
        foreach (var good in coins)
            if (good.Price <= wallet && IsHumanShowAvailable(good.InventoryId) && (best == null || good.Price < best.Price)) best = good;
        return best;
    }
}
