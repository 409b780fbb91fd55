using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// A level progress bar at the top of the picture: one kind per kind of level, an object of the
/// interface that the interface manager shows for the level being played. It slides in and out,
/// builds its marks when the interface has taken in a new level, and follows that one level: once
/// the level is destroyed it drops its marks and hears nothing until it is subscribed again.
/// </summary>
public abstract class StagesBar : Component
{
    public AnimationInfo showAnimationInfo = new();
    /// <summary>How far up the bar slides to hide.</summary>
    public float yOffset = 400f;
    public RectTransform? animaionTransform;
    public RectTransform? stagesTransform;
    /// <summary>Template of one mark.</summary>
    public BaseStageImage? stageCircle;

    [NonSerialized] protected readonly List<BaseStageImage> existedStages = new();
    [NonSerialized] private float? beginYPosition;
    [NonSerialized] private bool isHided;
    [NonSerialized] private bool subscribed;
    [NonSerialized] private readonly Action clearBar;

    protected StagesBar() { clearBar = ClearBar; }

    public bool IsHided => isHided;
    /// <summary>The marks, in order.</summary>
    public IReadOnlyList<BaseStageImage> Marks => existedStages;
    /// <summary>Subscribed to the level's events (between being chosen and the level's end).</summary>
    public bool IsSubscribed => subscribed;

    protected override void Awake()
    {
        existedStages.Clear();
        if (animaionTransform != null) beginYPosition = animaionTransform.AnchoredPosition.Y;
        Hide(true);
    }

    protected override void OnDestroy()
    {
        UnsubscribeOnEvents();
        World.Tweens.Kill(this);
    }

    public virtual void Show()
    {
        GameObject.SetActive(true);
        stagesTransform?.GameObject.SetActive(true);
        isHided = false;
        World.Tweens.Kill(this);
        if (animaionTransform == null) return;
        beginYPosition ??= animaionTransform.AnchoredPosition.Y;
        animaionTransform.TweenAnchorPosY(beginYPosition.Value, showAnimationInfo.duration).SetEase(showAnimationInfo.curve).SetId(this);
    }

    public virtual void Hide(bool isImmediately)
    {
        isHided = true;
        World.Tweens.Kill(this);
        if (animaionTransform == null) { ClearBar(); return; }
        beginYPosition ??= animaionTransform.AnchoredPosition.Y;
        var tween = animaionTransform.TweenAnchorPosY(beginYPosition.Value + yOffset, showAnimationInfo.duration)
            .SetEase(showAnimationInfo.curve).SetId(this).OnComplete(clearBar);
        if (isImmediately) tween.Complete();
    }

    /// <summary>Puts the bar away once it has slid out.</summary>
    protected void ClearBar()
    {
        GameObject.SetActive(false);
        stagesTransform?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Starts following the level. Choosing the same bar again while it follows a level (a popup
    /// closed and gave the bar back) must not make it hear every event twice.
    /// </summary>
    public void SubscribeOnEvents()
    {
        if (subscribed) return;
        subscribed = true;
        LevelManager.OnLevelDestroyed += HandleLevelDestroyed;
        Subscribe();
    }

    public void UnsubscribeOnEvents()
    {
        if (!subscribed) return;
        subscribed = false;
        LevelManager.OnLevelDestroyed -= HandleLevelDestroyed;
        Unsubscribe();
    }

    /// <summary>The bar's own subscriptions, beside the level's destruction.</summary>
    protected virtual void Subscribe() { }
    protected virtual void Unsubscribe() { }

    protected BaseStageImage? CreateStageImage()
    {
        if (stageCircle == null || stagesTransform == null) return null;
        var mark = World.Instantiate(stageCircle, stagesTransform.Transform);
        mark.Reset();
        existedStages.Add(mark);
        return mark;
    }

    /// <summary>Drops every mark at once (the level is gone) and stops following it.</summary>
    protected void DropMarks()
    {
        foreach (var mark in existedStages) if (!mark.IsDestroyed) World.DestroyImmediate(mark.GameObject);
        existedStages.Clear();
    }

    private void HandleLevelDestroyed()
    {
        DropMarks();
        UnsubscribeOnEvents();
    }

    /// <summary>Filling by stage: marks 0…n full, the next one half full.</summary>
    protected void FillByStage(int stageNumber)
    {
        if (stageNumber >= existedStages.Count || stageNumber < 0) return;
        for (int i = 0; i <= stageNumber; i++) existedStages[i].Fill();
        if (stageNumber + 1 < existedStages.Count) existedStages[stageNumber + 1].HalfFill();
    }

    /// <summary>After the marks of a new level were made: a bar chosen while hidden stays hidden.</summary>
    protected void KeepHiddenIfHidden()
    {
        if (isHided) Hide(false);
    }
}
