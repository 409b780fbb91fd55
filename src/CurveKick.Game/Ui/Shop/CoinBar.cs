using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The coin counter at the top of the interface: it slides in and out with the screens, shows the
/// wallet's coins (whole coins), and bounces and sparkles as each flying coin lands.
/// </summary>
public sealed class CoinBar : Component
{
    public const string SHOW_HIDE_ID = "show_hide_id";

    public AnimationInfo showHideAnimationInfo = new() { duration = 0.25f };
    /// <summary>How far the bar slides sideways to hide.</summary>
    public float xOffset = 500f;
    public RectTransform? animationTransform;
    public Text? coinText;
    /// <summary>Where the coins land.</summary>
    public Image? coinImage;
    public AnimationInfo bounceAnimationInfo = new() { duration = 0.08f };
    /// <summary>The sparkle played where a coin lands (pooled).</summary>
    public UiBurst? coinCollectedEffectHandler;
    public RectTransform? coinEffectTransform;
    public float beginScale = 1f;
    public float endScale = 1.2f;

    [NonSerialized] private float beginXPosition;
    [NonSerialized] private IUserProfileModel? profile;
    [NonSerialized] private bool shown = true;

    /// <summary>Where the coins land, in canvas units.</summary>
    public Vector2 CoinPosition => coinImage != null ? coinImage.RectTransform.CanvasCenter : GetComponent<RectTransform>()?.CanvasCenter ?? Vector2.Zero;

    /// <summary>The wallet's coins, whole.</summary>
    public int CoinsCount => StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>() is { } w ? (int)w.Amount : 0;

    /// <summary>Shown, or sliding in (false: hidden or sliding out).</summary>
    public bool IsShown => shown;

    protected override void Awake()
    {
        if (animationTransform != null) beginXPosition = animationTransform.AnchoredPosition.X;
    }

    protected override void Start()
    {
        if (StatisticsManager.HasInstance)
        {
            profile = StatisticsManager.Instance.UserProfileModel;
            profile.OnWalletUpdated += HandleWalletUpdated;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (profile != null && StatisticsManager.HasInstance) profile.OnWalletUpdated -= HandleWalletUpdated;
        profile = null;
        World.Tweens.Kill(this);
        World.Tweens.Kill(SHOW_HIDE_ID);
    }

    private void HandleWalletUpdated(ICurrency currency, float amount) => Refresh();

    private void Refresh() => coinText?.SetNumber(CoinsCount);

    public void Show() => Slide(beginXPosition, true);

    public void Hide() => Slide(beginXPosition + xOffset, false);

    private void Slide(float x, bool show)
    {
        shown = show;
        World.Tweens.Kill(SHOW_HIDE_ID);
        if (animationTransform == null) return;
        animationTransform.TweenAnchorPosX(x, showHideAnimationInfo.duration).SetEase(showHideAnimationInfo.curve)
            .SetId(SHOW_HIDE_ID).SetUpdate(TweenUpdate.Unscaled);
    }

    /// <summary>A coin landed: the bar bounces (a bounce under way starts again) and sparkles.</summary>
    public void CoinCollected()
    {
        World.Tweens.Kill(this);
        var rt = animationTransform ?? GetComponent<RectTransform>();
        if (rt != null)
        {
            float d = bounceAnimationInfo.duration;
            World.Tweens.Sequence()
                .Append(rt.TweenScale(endScale, d).SetEase(bounceAnimationInfo.curve))
                .Append(rt.TweenScale(beginScale, d).SetEase(bounceAnimationInfo.curve))
                .SetId(this).SetUpdate(TweenUpdate.Unscaled);
        }
        if (coinCollectedEffectHandler != null && coinEffectTransform != null && PoolManager.Of(World) is { } pool)
        {
            var burst = pool.Pop(coinCollectedEffectHandler, Vector3.Zero, coinEffectTransform.Transform);
            if (burst != null)
            {
                var brt = burst.GetComponent<RectTransform>();
                if (brt != null) { brt.AnchoredPosition = Vector2.Zero; brt.Transform.SetAsLastSibling(); }
                burst.Play();
            }
        }
    }
}
