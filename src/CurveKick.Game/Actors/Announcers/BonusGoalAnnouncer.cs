using System.Globalization;
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Game.Actors;

/// <summary>
/// The coins a bonus goal brought, "+N", where the goal was: it fades in at the goal (moved by
/// <see cref="beginOffset"/>), rises by <see cref="yOffset"/> after <see cref="delayForMove"/> and fades
/// out after <see cref="delayForHide"/>, after which it is destroyed.
/// </summary>
public sealed class BonusGoalAnnouncer : BaseAnnouncer
{
    public Vector2 beginOffset;
    public AnimationInfo unfadeAnimationInfo = new();
    public AnimationInfo fadeAnimationInfo = new();
    public AnimationInfo moveAnimationInfo = new();
    public float delayForHide = 1.6f;
    public float delayForMove = 0.3f;
    public float yOffset = 120f;
    public CanvasGroup? canvasGroup;
    public Text? coinsText;

    [NonSerialized] private readonly Action hide;
    [NonSerialized] private readonly Action move;
    [NonSerialized] private readonly Action destroy;

    public BonusGoalAnnouncer()
    {
        hide = () => Hide(false);
        move = Move;
        destroy = () => World.Destroy(GameObject);
    }

    public override void Initialize(Vector2 screenPosition)
    {
        base.Initialize(screenPosition + beginOffset);
        if (canvasGroup != null) canvasGroup.alpha = 0f;
    }

    public void SetCoinsCount(int count)
    {
        if (coinsText != null) coinsText.text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    public override void Show(bool isImmediately)
    {
        canvasGroup?.TweenFade(1f, unfadeAnimationInfo.duration).SetEase(unfadeAnimationInfo.curve).SetId(this);
        World.Tweens.Sequence().AppendInterval(delayForMove).AppendCallback(move).SetId(this);
        World.Tweens.Sequence().AppendInterval(delayForHide).AppendCallback(hide).SetId(this);
    }

    public override void Hide(bool isImmediately)
    {
        World.Tweens.Kill(this);
        var fade = canvasGroup != null
            ? canvasGroup.TweenFade(0f, fadeAnimationInfo.duration).SetEase(fadeAnimationInfo.curve).SetId(this).OnComplete(destroy)
            : null;
        if (fade == null) World.Destroy(GameObject);
        else if (isImmediately) World.Tweens.Complete(this);
    }

    // Rises from where the canvas group is now.
    private void Move()
    {
        var rt = canvasGroup?.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.TweenAnchorPosY(rt.AnchoredPosition.Y + yOffset, moveAnimationInfo.duration).SetEase(moveAnimationInfo.curve).SetId(this);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
