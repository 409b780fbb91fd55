using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The hand on the menu that shows the drag: it presses down, sweeps left and right from where it
/// is placed, lifts and waits, again and again, until the player first drags; then it is gone for
/// good. New players see it at once, others after a moment.
/// </summary>
public sealed class TutorialAnimation : Component
{
    public Image? tutorialImage;
    /// <summary>Seconds before the hand shows once the first levels are behind the player.</summary>
    public float delayForStart = 3f;
    public float delayBetweenAnimations = 0.8f;
    public float centerInterval = 0.3f;
    public float downScale = 0.85f;
    public AnimationInfo downScaleAnimationInfo = new();
    /// <summary>How far the hand sweeps to each side (canvas units).</summary>
    public float xAnimationDistance = 30f;
    public AnimationInfo distanceAnimationInfo = new() { duration = 0.4f };
    public float endScale = 1f;
    public AnimationInfo endScaleAnimationInfo = new();
    /// <summary>
    /// The hand's place is the ball's on the screen plus <see cref="ballOffset"/> (canvas units), so it
    /// shows the drag where the drag is made whatever the window's shape. Its parent must cover the
    /// canvas and the hand be anchored at its bottom left.
    /// </summary>
    public bool followBall;
    public System.Numerics.Vector2 ballOffset;

    /// <summary>Seconds of the fade in and out.</summary>
    private const float FADE = 0.3f;

    [NonSerialized] private Color color;
    [NonSerialized] private bool isAnimationStarted;
    [NonSerialized] private bool isStopped;
    [NonSerialized] private System.Numerics.Vector2 anchor;

    public bool IsAnimationStarted => isAnimationStarted;
    /// <summary>The player dragged: the hand is gone for good.</summary>
    public bool IsStopped => isStopped;

    protected override void Awake()
    {
        BezieControll.OnBallDrag += HandleBallDrag;
        if (tutorialImage != null) tutorialImage.Enabled = false;
    }

    protected override void Start()
    {
        if (tutorialImage != null) color = tutorialImage.color.WithAlpha(0f);
        TryStart();
    }

    // The level's ball may come a frame after the menu.
    protected override void Update()
    {
        if (!isAnimationStarted && !isStopped) TryStart();
    }

    protected override void OnDestroy()
    {
        BezieControll.OnBallDrag -= HandleBallDrag;
        if (tutorialImage != null && !tutorialImage.IsDestroyed) tutorialImage.Enabled = false;
        World.Tweens.Kill(this);
    }

    private void TryStart()
    {
        var manager = LevelManager.Of(World);
        if (tutorialImage == null || manager?.MainCamera == null || manager.Ball == null) return;
        isAnimationStarted = true;
        if (followBall && tutorialImage.RectTransform.RootCanvas is { } canvas)
        {
            var screen = manager.MainCamera.WorldToScreenPoint(manager.Ball.Transform.Position);
            if (screen.Z > 0f) tutorialImage.RectTransform.AnchoredPosition = canvas.ScreenToCanvas(new System.Numerics.Vector2(screen.X, screen.Y)) + ballOffset;
        }
        anchor = tutorialImage.RectTransform.AnchoredPosition;
        bool newPlayer = !StatisticsManager.HasInstance || StatisticsManager.Instance.LastCompletedLevel < 2;
        var cycle = Cycle();
        if (!newPlayer) cycle.SetDelay(delayForStart);
    }

    // One press-sweep-lift, built once and looped: nothing is made again for the next round.
    private Sequence Cycle()
    {
        var image = tutorialImage!;
        var rt = image.RectTransform;
        float x = anchor.X;
        return World.Tweens.Sequence()
            .AppendCallback(() =>
            {
                image.color = color;
                image.Enabled = true;
                rt.AnchoredPosition = anchor;
                rt.Scale = System.Numerics.Vector2.One;
            })
            .Append(rt.TweenScale(downScale, downScaleAnimationInfo.duration).SetEase(downScaleAnimationInfo.curve))
            .Join(image.TweenFade(1f, FADE))
            .Append(rt.TweenAnchorPosX(x - xAnimationDistance, distanceAnimationInfo.duration).SetEase(distanceAnimationInfo.curve))
            .Append(rt.TweenAnchorPosX(x, distanceAnimationInfo.duration).SetEase(distanceAnimationInfo.curve))
            .AppendInterval(centerInterval)
            .Append(rt.TweenAnchorPosX(x + xAnimationDistance, distanceAnimationInfo.duration).SetEase(distanceAnimationInfo.curve))
            .Append(rt.TweenAnchorPosX(x, distanceAnimationInfo.duration).SetEase(distanceAnimationInfo.curve))
            .Append(rt.TweenScale(endScale, endScaleAnimationInfo.duration).SetEase(endScaleAnimationInfo.curve))
            .Join(image.TweenFade(0f, FADE))
            .AppendCallback(() =>
            {
                image.Enabled = false;
                rt.AnchoredPosition = anchor;
                rt.Scale = System.Numerics.Vector2.One;
            })
            .AppendInterval(delayBetweenAnimations)
            .SetLoops(-1)
            .SetId(this)
            .SetUpdate(TweenUpdate.Unscaled);
    }

    private void HandleBallDrag(bool isAvailable, BezieCurve curve)
    {
        if (isStopped) return;
        isStopped = true;
        World.Tweens.Kill(this);
        if (tutorialImage != null) tutorialImage.Enabled = false;
    }
}
