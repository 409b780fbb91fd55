/*
 * Draws one reward cell and passes its taps on, holding no rules about keys or prizes. The owner
 * listens to OnRewarded, stores a reward with SetReward, then turns the cell with ShowReward or
 * HideReward. Both can play the same glow.
 */
using CurveKick.Engine.Animation;
using CurveKick.Engine.Ui;
using CurveKick.Game.Shop;

namespace CurveKick.Game.Ui.Shop;

/// <summary>One cell of the key chest: covered, or showing its coins or its skin (with a burst when it opens).</summary>
public sealed class GameKeyRewardButton : Component
{
    public Button? button;
    public Text? coinsCountText;
    public Image? humanImage;
    public GameObject? coinsReward;
    public GameObject? humanReward;
    public GameObject? defaultButtonAppear;
    /// <summary>Where the coins of this cell start their flight.</summary>
    public RectTransform? coinTransform;
    /// <summary>A glow that pops when the cell opens.</summary>
    public Image? burst;

    /// <summary>The cell was tapped.</summary>
    public event Action<GameKeyRewardButton>? OnRewarded;

    [NonSerialized] private RewardInfo? rewardInfo;

    public RectTransform? CoinTransform => coinTransform;
    public RewardInfo? Reward => rewardInfo;
    /// <summary>
    /// A cell without a button counts as disabled.
    /// </summary>
    public bool IsEnabled => button != null && button.Interactable;
    /// <summary>Its reward face is up.</summary>
    public bool IsShown => defaultButtonAppear != null && !defaultButtonAppear.ActiveSelf;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(() => OnRewarded?.Invoke(this));
    }

    public void SetEnabled(bool enabled)
    {
        if (button != null) button.Interactable = enabled;
    }

    /// <summary>
    /// Only stores the reward; the face does not change until the next ShowReward.
    /// </summary>
    public void SetReward(RewardInfo info) => rewardInfo = info;

    /// <summary>
    /// With no reward stored, the coin face comes up showing 0.
    /// </summary>
    public void ShowReward(bool showEffect)
    {
        defaultButtonAppear?.SetActive(false);
        bool skin = rewardInfo is { isSkin: true };
        humanReward?.SetActive(skin);
        coinsReward?.SetActive(!skin);
        if (skin && humanImage != null) humanImage.sprite = rewardInfo!.shopItem?.Icon;
        if (!skin) coinsCountText?.SetNumber(rewardInfo?.coinsCount ?? 0);
        if (showEffect) Burst();
    }

    public void HideReward(bool withEffect)
    {
        humanReward?.SetActive(false);
        coinsReward?.SetActive(false);
        defaultButtonAppear?.SetActive(true);
        if (withEffect) Burst();
    }

    private void Burst()
    {
        if (burst == null) return;
        var rt = burst.RectTransform;
        // Covering and opening share this glow, so one still running is stopped first; otherwise
        // its fade would compete with the new one and could switch the glow off early.
        World.Tweens.Kill(this);
        burst.GameObject.SetActive(true);
        burst.Alpha = 0.9f;
        rt.Scale = new System.Numerics.Vector2(0.4f, 0.4f);
        rt.TweenScale(1.3f, 0.45f).SetEase(Ease.OutCubic).SetId(this);
        // Growth and fade both last 0.45 s, after which the invisible glow is deactivated until
        // the next burst.
        burst.TweenFade(0f, 0.45f).SetId(this).OnComplete(() => { if (!burst.IsDestroyed) burst.GameObject.SetActive(false); });
    }

    /// <summary>
    /// Stops the glow's tweens so they do not go on working on a destroyed cell.
    /// </summary>
    protected override void OnDestroy() => World.Tweens.Kill(this);
}
