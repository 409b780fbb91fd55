using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// One flying coin of a reward: it pops out beside where the reward is shown, waits, then flies
/// along a curve into the coin bar and puts its share into the wallet as it lands. A pooled
/// widget of the interface's flight layer (canvas units from the canvas's bottom-left corner).
/// </summary>
public sealed class CoinAnimation : Component
{
    public Vector2 maxOffset = new(90f, 90f);
    public Vector2 minOffset = new(-90f, -90f);
    public AnimationInfo scaleAnimationInfo = new() { duration = 0.2f };

    [NonSerialized] private int coinsCount;
    [NonSerialized] private CoinAnimationInfo? info;
    [NonSerialized] private Action? onEndFly;
    [NonSerialized] private bool isMoveAvailable;
    [NonSerialized] private float bezierTime;
    [NonSerialized] private float currentTime;
    [NonSerialized] private readonly Vector2[] points = new Vector2[3];
    [NonSerialized] private RectTransform? _rt;

    /// <summary>This coin's share of the reward.</summary>
    public int CoinsCount => coinsCount;
    public bool IsFlying => isMoveAvailable;
    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnDestroy() => World.Tweens.Kill(this);

    /// <summary>Readies the coin at <paramref name="position"/> (canvas units) under <paramref name="parent"/> and pops it out.</summary>
    public void Initialize(Vector2 position, RectTransform parent, CoinAnimationInfo coinAnimationInfo, int coinCount)
    {
        info = coinAnimationInfo;
        var random = World.Random;
        var offset = new Vector2(random.Range(minOffset.X, maxOffset.X), random.Range(minOffset.Y, maxOffset.Y));
        isMoveAvailable = false;
        bezierTime = 0f;
        currentTime = 0f;
        onEndFly = null;
        var rt = RectTransform;
        rt.Transform.SetParent(parent.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = position;
        coinsCount = coinCount;
        rt.Scale = new Vector2(0.001f, 0.001f);
        World.Tweens.Kill(this);
        rt.TweenAnchorPos(position + offset, info.startMoveAnimationInfo.duration).SetEase(info.startMoveAnimationInfo.curve).SetId(this);
        rt.TweenScale(1f, scaleAnimationInfo.duration).SetEase(scaleAnimationInfo.curve).SetId(this);
    }

    /// <summary>Flies to <paramref name="endPosition"/> (canvas units); <paramref name="onStartFly"/> hears the share as it leaves.</summary>
    public void StartAnimation(Vector2 endPosition, Action<int>? onStartFly, Action? endFly)
    {
        onStartFly?.Invoke(coinsCount);
        onEndFly = endFly;
        var start = RectTransform.AnchoredPosition;
        var random = World.Random;
        var lo = info?.minBezieOffset ?? Vector2.Zero;
        var hi = info?.maxBezieOffset ?? Vector2.Zero;
        points[0] = start;
        points[1] = (start + endPosition) * 0.5f + new Vector2(random.Range(lo.X, hi.X), random.Range(lo.Y, hi.Y));
        points[2] = endPosition;
        currentTime = 0f;
        bezierTime = 0f;
        isMoveAvailable = true;
    }

    protected override void Update()
    {
        if (!isMoveAvailable || info == null) return;
        currentTime += World.Time.DeltaTime;
        var move = info.moveAnimationInfo;
        float u = move.duration > 0f ? Math.Clamp(currentTime / move.duration, 0f, 1f) : 1f;
        bezierTime = move.curve.Evaluate(u);
        float t = Math.Min(bezierTime, 1f);
        float a = 1f - t;
        RectTransform.AnchoredPosition = a * a * points[0] + 2f * a * t * points[1] + t * t * points[2];
        if (currentTime < move.duration) return;
        isMoveAvailable = false;
        Land();
    }

    private void Land()
    {
        if (coinsCount != 0 && StatisticsManager.HasInstance)
            StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(coinsCount);
        var end = onEndFly;
        onEndFly = null;
        end?.Invoke();
    }
}
