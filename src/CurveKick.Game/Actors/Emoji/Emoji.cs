using CurveKick.Game.Platform;
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Actors;

/// <summary>
/// The speech bubble above an opponent, made by its model under the bubble anchor: an emoji over a
/// bubble, both popping up from nothing and shrinking away. While a stage is played an idle emoji
/// shows now and then (the first after a random start delay, one more after a pause); a goal, being
/// the aim challenge's target or being knocked over shows its own. After a goal the bubble stays up
/// and idle bubbles stop; a knocked-over opponent shows no further bubble (until a revive). Human-shoot
/// challenges show no idle or new-stage bubbles.
/// </summary>
public class Emoji : Component
{
    /// <summary>Seconds of a pop (and of a shrink).</summary>
    public float animTime = 0.25f;
    public AnimationCurve? showCurve;
    /// <summary>Random pause between idle bubbles.</summary>
    public float minDelayTime = 1.5f;
    public float maxDelayTime = 3.5f;
    /// <summary>Seconds a bubble stays up.</summary>
    public float showTime = 1.6f;
    public SpriteRenderer? emojiImage;
    public SpriteRenderer? emojiBackImage;
    public List<string> idleSprites = new();
    public List<string> collisionSprites = new();
    public List<string> goalSprites = new();
    public float goalSpeedCoefficient = 1f;
    public float goalScaleCoefficient = 1f;
    public float collisionSpeedCoefficient = 1f;
    public float collisionScaleCoefficient = 1f;
    /// <summary>Random delay of the first bubble on a stage.</summary>
    public float minDelayForStartShow = 0.3f;
    public float maxDelayForStartShow = 1.5f;

    private bool isShow;
    private bool isDie;
    private bool isGoal;
    private bool isNotHumanChallenge = true;
    private Transform? cameraTransform;
    private float delayForStartShow;
    private Sequence? sequence;
    private Vector3 emojiImageScale = Vector3.One;

    // Made once: the bubble's callbacks allocate nothing per show.
    private readonly Action newStageShow;
    private readonly Action idleShow;
    private readonly Action showNormal;
    private readonly Action showGoal;
    private readonly Action showCollision;
    private readonly Action afterPop;
    private readonly Action hideAlone;
    private readonly Action die;
    private readonly Action reborn;

    public Emoji()
    {
        newStageShow = NewStageShow;
        idleShow = IdleShow;
        showNormal = () => Show(1f, 1f);
        showGoal = () => Show(goalSpeedCoefficient, goalScaleCoefficient);
        showCollision = () => Show(collisionSpeedCoefficient, collisionScaleCoefficient);
        afterPop = () => Wait(showTime, hideAlone!);
        hideAlone = () => Hide(null);
        die = () => isDie = true;
        reborn = HandleReborn;
    }

    /// <summary>A bubble is up or popping up.</summary>
    public bool IsShow => isShow;
    /// <summary>The opponent has fallen: no more bubbles.</summary>
    public bool IsDie => isDie;
    /// <summary>A goal was scored: the bubble no longer hides.</summary>
    public bool IsGoal => isGoal;
    /// <summary>The random delay of the latest new-stage bubble.</summary>
    public float DelayForStartShow => delayForStartShow;
    /// <summary>The emoji shown now (or last).</summary>
    public string? CurrentSprite => emojiImage?.sprite;

    protected override void Awake()
    {
        DeadScreen.OnReborn += reborn;
        cameraTransform = Camera.Main(World)?.Transform;
        isNotHumanChallenge = LevelManager.Instance?.CurrentChallengeType != ChallengeType.HumanShoot;
        if (emojiImage != null) emojiImageScale = emojiImage.Transform.LocalScale;
        SetScales(Vector3.Zero, Vector3.Zero);
    }

    protected override void Update()
    {
        if (cameraTransform != null && !cameraTransform.GameObject.IsDestroyed) Transform.LookAt(cameraTransform.Position);
    }

    protected override void OnDestroy()
    {
        DeadScreen.OnReborn -= reborn;
        sequence?.Kill();
        World.Tweens.Kill(this);
        KillPops();
    }

    public virtual void ShowOnNewStage()
    {
        if (!isNotHumanChallenge) return;
        delayForStartShow = CosmeticRandom.Of(World).Range(minDelayForStartShow, maxDelayForStartShow);
        World.Tweens.Sequence().AppendInterval(delayForStartShow).AppendCallback(newStageShow).SetId(this);
    }

    public virtual void ShowOnGoal()
    {
        isGoal = true;
        SetSprite(FindRandomSprite(goalSprites));
        // A bubble already up is not hidden any more: it stays and shows the goal emoji.
        if (!isShow) Show(goalSpeedCoefficient, goalScaleCoefficient);
        else Hide(showGoal);
    }

    public virtual void ShowOnTarget()
    {
        SetSprite(FindRandomSprite(goalSprites));
        if (!isShow) Show(goalSpeedCoefficient, goalScaleCoefficient);
        else Hide(showGoal);
    }

    public virtual void ShowOnRagdoll()
    {
        SetSprite(FindRandomSprite(collisionSprites));
        if (isShow) Hide(showCollision);
        else Show(collisionSpeedCoefficient, collisionScaleCoefficient);
        World.Tweens.Sequence().AppendInterval(animTime * 2.5f).AppendCallback(die).SetId(this);
    }

    /// <summary>The next idle bubble after a pause; while a bubble is up the pause starts again.</summary>
    public void StartDelay()
    {
        if (!isNotHumanChallenge || isGoal) return;
        float wait = 2f * animTime + showTime + CosmeticRandom.Of(World).Range(minDelayTime, maxDelayTime);
        World.Tweens.Sequence().AppendInterval(wait).AppendCallback(idleShow).SetId(this);
    }

    /// <summary>Pops the bubble up (the emoji to its own size times <paramref name="scaleCoefficient"/>) and hides it after <see cref="showTime"/>.</summary>
    public void Show(float speedCoefficient, float scaleCoefficient)
    {
        if (isDie) return;
        isShow = true;
        KillPops();
        SetScales(Vector3.Zero, Vector3.Zero);
        float duration = animTime * speedCoefficient;
        if (emojiImage != null)
            emojiImage.Transform.TweenScale(emojiImageScale * scaleCoefficient, duration)
                .SetEase(showCurve).SetUpdate(TweenUpdate.Unscaled).SetId(emojiImage).OnComplete(afterPop);
        else afterPop();
        emojiBackImage?.Transform.TweenScale(Vector3.One * scaleCoefficient, duration)
            .SetEase(showCurve).SetUpdate(TweenUpdate.Unscaled).SetId(emojiBackImage);
    }

    /// <summary>Shrinks a bubble that is up, then runs <paramref name="callback"/>; after a goal, or with none up, nothing happens.</summary>
    public void Hide(Action? callback)
    {
        if (!isShow || isGoal) return;
        isShow = false;
        KillPops();
        if (emojiImage != null)
        {
            var shrink = emojiImage.Transform.TweenScale(Vector3.Zero, animTime)
                .SetEase(showCurve).SetUpdate(TweenUpdate.Unscaled).SetId(emojiImage);
            if (callback != null) shrink.OnComplete(callback);
        }
        else callback?.Invoke();
        emojiBackImage?.Transform.TweenScale(Vector3.Zero, animTime)
            .SetEase(showCurve).SetUpdate(TweenUpdate.Unscaled).SetId(emojiBackImage);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="waitTime"/> seconds, replacing the wait pending.</summary>
    public void Wait(float waitTime, Action callback)
    {
        if (sequence is { IsActive: true }) sequence.Kill();
        sequence = World.Tweens.Sequence().AppendInterval(waitTime).AppendCallback(callback).SetId(this);
    }

    /// <summary>One of <paramref name="sprites"/>, each as likely; none from an empty list.</summary>
    public string? FindRandomSprite(List<string> sprites) =>
        sprites.Count == 0 ? null : sprites[CosmeticRandom.Of(World).Range(0, sprites.Count)];

    private void NewStageShow()
    {
        StartDelay();
        if (isShow) Hide(showNormal);
        else Show(1f, 1f);
        SetSprite(FindRandomSprite(idleSprites));
    }

    private void IdleShow()
    {
        if (isShow) { StartDelay(); return; }
        SetSprite(FindRandomSprite(idleSprites));
        Show(1f, 1f);
    }

    private void HandleReborn()
    {
        if (isGoal) return;
        isDie = false;
        ShowOnNewStage();
    }

    private void SetSprite(string? sprite)
    {
        if (sprite != null && emojiImage != null) emojiImage.sprite = sprite;
    }

    private void SetScales(Vector3 emoji, Vector3 back)
    {
        if (emojiImage != null) emojiImage.Transform.LocalScale = emoji;
        if (emojiBackImage != null) emojiBackImage.Transform.LocalScale = back;
    }

    private void KillPops()
    {
        if (emojiImage != null) World.Tweens.Kill(emojiImage);
        if (emojiBackImage != null) World.Tweens.Kill(emojiBackImage);
    }
}
