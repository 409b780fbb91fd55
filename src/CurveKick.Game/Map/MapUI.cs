/*
 * Leads the player back from the map to the game and runs a looping hand animation that hints at
 * swiping. The button and the back key share one handler, which asks the level manager to destroy
 * the map. The hint is hidden in Start, shown when MapSwipeController announces that swiping is
 * available, and hidden again when a swipe begins. Its tweens carry this component as their id, so
 * one Kill call stops the whole loop.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.WorldMap;

/// <summary>The map's interface: the play button back to the game, and a swipe hint shown once swiping is allowed until the first swipe.</summary>
public sealed class MapUI : Component
{
    public Button? playButton;
    public Image? cameraTutorialAnimation;
    /// <summary>How far the hint's hand travels up.</summary>
    public float yOffset = 200f;
    public AnimationInfo yOffsetAnimationInfo = new();
    public AnimationInfo tapAnimationInfo = new();
    public float tappedScale = 0.85f;

    /// <summary>
    /// The hand's resting height, read once in Start before any tween moves it; each loop starts
    /// from it.
    /// </summary>
    private float beginYAnchoredPosition;
    private Action? playHandler, availableHandler;
    private Action<UiPointerEvent>? beginSwipeHandler;

    protected override void Awake()
    {
        playHandler = Play;
        availableHandler = HandleSwipeAvailable;
        beginSwipeHandler = HandleBeginSwipe;
        playButton?.onClick.AddListener(playHandler);
        // Escape (the back key) goes back to the game, as the play button does.
        UiSystem.For(World).BackPressed += playHandler;
        MapSwipeController.OnBeginSwipe += beginSwipeHandler;
        MapSwipeController.OnSwipeAvailable += availableHandler;
    }

    protected override void Start()
    {
        if (cameraTutorialAnimation == null) return;
        beginYAnchoredPosition = cameraTutorialAnimation.RectTransform.AnchoredPosition.Y;
        cameraTutorialAnimation.GameObject.SetActive(false);
    }

    private static void Play() => LevelManager.Instance?.DestroyMap();

    private void HandleSwipeAvailable()
    {
        if (cameraTutorialAnimation == null) return;
        // The announcement can come more than once; killing the running loop first keeps two
        // sequences from moving the same hand.
        World.Tweens.Kill(this);
        cameraTutorialAnimation.GameObject.SetActive(true);
        var rt = cameraTutorialAnimation.RectTransform;
        var p = rt.AnchoredPosition;
        // A killed loop may have stopped halfway, so position and scale are put back before the
        // new one starts.
        rt.AnchoredPosition = new System.Numerics.Vector2(p.X, beginYAnchoredPosition);
        rt.Scale = System.Numerics.Vector2.One;
        // One endless loop: return to the resting height, shrink to tappedScale as a press, rise
        // by yOffset, grow back to 1 as a release. With a resting height of 100 and the default
        // offset of 200, the hand rises to 300, and the callback returns it to 100.
        World.Tweens.Sequence()
            .AppendCallback(() => rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, beginYAnchoredPosition))
            .Append(rt.TweenScale(tappedScale, tapAnimationInfo.duration).SetEase(tapAnimationInfo.curve))
            .Append(rt.TweenAnchorPosY(beginYAnchoredPosition + yOffset, yOffsetAnimationInfo.duration).SetEase(yOffsetAnimationInfo.curve))
            .Append(rt.TweenScale(1f, tapAnimationInfo.duration).SetEase(tapAnimationInfo.curve))
            .SetLoops(-1)
            .SetId(this);
    }

    private void HandleBeginSwipe(UiPointerEvent e)
    {
        World.Tweens.Kill(this);
        cameraTutorialAnimation?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // An endless sequence does not finish by itself, so it is stopped here before the hint it
        // moves goes away.
        World.Tweens.Kill(this);
        playButton?.onClick.RemoveListener(playHandler!);
        UiSystem.For(World).BackPressed -= playHandler;
        MapSwipeController.OnBeginSwipe -= beginSwipeHandler;
        MapSwipeController.OnSwipeAvailable -= availableHandler;
    }
}
