using CurveKick.Game.Shop;
using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Ui.Shop;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The screen after a completed level: the coins earned, which fly into the coin bar when the
/// player goes on (each coin pays as it lands) before the game goes back to the menu. The bonus
/// and challenge end screens build on it.
/// </summary>
public class EndScreen : BaseScreen
{
    /// <summary>The player left the end screen: back to the menu, and the next level is built.</summary>
    public static event Action? OnNextLevel { add => onNextLevel.Add(value); remove => onNextLevel.Remove(value); }
    private static readonly WorldEvent<Action> onNextLevel = new();
    /// <summary>The reward was claimed.</summary>
    public static event Action? OnEndCliam { add => onEndCliam.Add(value); remove => onEndCliam.Remove(value); }
    private static readonly WorldEvent<Action> onEndCliam = new();

    /// <summary>The player left the end screen in <paramref name="world"/> (a world without an interface: tools, tests).</summary>
    internal static void RaiseNextLevel(World world) => onNextLevel.In(world)?.Invoke();

    public CoinAnimationInfo coinAnimationInfo = new();
    /// <summary>Its text holds "{0}", filled with the completed levels.</summary>
    public Text? levelText;
    /// <summary>The coins still to fly.</summary>
    public Text? coinsRewardText;
    public Button? nextLevelButton;
    /// <summary>The burst where the coins set off.</summary>
    public UiBurst? collectCoinEffect;
    public RectTransform? collectEffectTransform;
    public GameObject? winIdleEffect;
    public Transform? idleEffectTransform;
    public GameObject? coinIdleEffect;
    public Transform? coinIdleEffectTransform;

    [NonSerialized] protected int screenReward;
    [NonSerialized] protected RewardInfo rewardInfo = new();
    [NonSerialized] protected EndScreenInfo? endScreenInfo;
    [NonSerialized] private bool claimed;

    public RewardInfo Reward => rewardInfo;
    /// <summary>Coins not yet landed.</summary>
    public int ScreenReward => screenReward;

    protected override void Awake()
    {
        base.Awake();
        rewardInfo = new RewardInfo();
    }

    public override void Show(object? screenInfo)
    {
        base.Show(screenInfo);
        if (screenInfo is EndScreenInfo info)
        {
            endScreenInfo = info;
            rewardInfo.coinsCount = info.coinsCount;
            coinsRewardText?.SetNumber(info.coinsCount);
        }
        else endScreenInfo = null;
    }

    protected override void Start()
    {
        nextLevelButton?.onClick.AddListener(NextLevel);
        Instantiate(winIdleEffect, idleEffectTransform);
        Instantiate(coinIdleEffect, coinIdleEffectTransform);
        levelText?.SetNumber(StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0);
    }

    private void Instantiate(GameObject? effect, Transform? parent)
    {
        if (effect == null || parent == null) return;
        var copy = World.Instantiate(effect, parent);
        copy.Transform.SetAsFirstSibling();
    }

    /// <summary>Leaves the screen: a skin prize is taken at once, coins fly first.</summary>
    public virtual void NextLevel()
    {
        if (nextLevelButton != null) nextLevelButton.Interactable = false;
        if (claimed) return;
        claimed = true;
        if (rewardInfo.isSkin)
        {
            TakeSkin(rewardInfo.shopItem);
            onNextLevel.In(World)?.Invoke();
        }
        else FlyCoins(() => onNextLevel.In(World)?.Invoke());
        onEndCliam.In(World)?.Invoke();
    }

    /// <summary>The placement the skin prize is reported under.</summary>
    protected virtual string SkinPlacement => Message.PLACEMENT_END_SCREEN;

    // The prize skin joins the player's skins and is worn from now on.
    private void TakeSkin(IShopItem? item)
    {
        if (item == null || !StatisticsManager.HasInstance) return;
        var profile = StatisticsManager.Instance.UserProfileModel;
        if (!profile.HasItem(item)) profile.AddItem(item);
        ShopPurchases.Equip(profile, item);
        ShopPurchases.LogBuy(item, Message.CURRENCY_TYPE_CHALLENGE, SkinPlacement);
    }

    private void FlyCoins(Action done)
    {
        screenReward = rewardInfo.coinsCount;
        if (collectCoinEffect != null && collectEffectTransform != null && PoolManager.Of(World) is { } pool)
            pool.Pop(collectCoinEffect, System.Numerics.Vector3.Zero, collectEffectTransform.Transform)?.Play();
        var ui = UiManager.Of(World);
        if (ui == null)
        {
            if (screenReward != 0 && StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(screenReward);
            screenReward = 0;
            done();
            return;
        }
        ui.StartCoinAnimation(coinAnimationInfo, rewardInfo.coinsCount, done, share =>
        {
            screenReward -= share;
            coinsRewardText?.SetNumber(screenReward);
        }, null);
    }
}
