using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Base of every full-screen screen: it plays its widgets' show and hide animations, keeps touch
/// input off while they run (unless told not to), and destroys its object once hidden. The
/// interface manager makes a screen from its template, shows it, and hides it for the next one.
/// </summary>
public partial class BaseScreen : Component
{
    /// <summary>Show times below this count as none: input comes back at once.</summary>
    internal const float INSTANT = 1e-3f;

    public ScreenType screenType;
    /// <summary>The widgets' animations; left empty, every animation under the screen.</summary>
    public List<BaseAnimation> animations = new();
    public bool isNeedDisableTouchOnShow = true;
    public bool isNeedDisableTouchOnHide = true;

    [NonSerialized] protected object? currentScreenInfo;
    [NonSerialized] private bool isHiding;
    [NonSerialized] private bool isShown;
    [NonSerialized] private readonly Action enableInput;

    public BaseScreen() { enableInput = EnableInput; }

    public ScreenType ScreenType => screenType;

    /// <summary>The information object the screen was shown with.</summary>
    public object? CurrentScreenInfo => currentScreenInfo;

    /// <summary>Hiding has begun (the screen is on its way out).</summary>
    public bool IsHiding => isHiding;

    /// <summary>The screen's show animations have ended and it takes input.</summary>
    public bool IsShown => isShown;

    protected override void Awake()
    {
        if (animations.Count == 0) FILL_ANIMATION_DEBUG();
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        // A screen destroyed mid-animation must not leave the input blocked.
        TouchManager.EnableInput(this);
    }

    /// <summary>Refills <see cref="animations"/> with every animation found under the screen.</summary>
    public void FILL_ANIMATION_DEBUG()
    {
        animations.Clear();
        animations.AddRange(GameObject.GetComponentsInChildren<BaseAnimation>(includeInactive: true));
    }

    public virtual void Show(object? screenInfo)
    {
        if (isNeedDisableTouchOnShow) TouchManager.DisableInput(this);
        GameObject.SetActive(true);
        currentScreenInfo = screenInfo;
        float time = 0f;
        foreach (var a in animations)
        {
            if (a == null || a.IsDestroyed) continue;
            a.Show();
            time = Math.Max(time, a.ShowTime);
        }
        if (time <= INSTANT) EnableInput();
        else World.Tweens.DelayedCall(time, enableInput).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    public virtual void Hide(Action? onComplete)
    {
        World.Tweens.Kill(this);
        isHiding = true;
        isShown = false;
        if (isNeedDisableTouchOnHide) TouchManager.DisableInput(this);
        float time = 0f;
        foreach (var a in animations)
        {
            if (a == null || a.IsDestroyed) continue;
            a.Hide();
            time = Math.Max(time, a.HideTime);
        }
        void Finish()
        {
            TouchManager.EnableInput(this);
            if (!IsDestroyed) World.Destroy(GameObject);
            onComplete?.Invoke();
        }
        if (time <= INSTANT) Finish();
        else World.Tweens.DelayedCall(time, Finish).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    private void EnableInput()
    {
        isShown = true;
        TouchManager.EnableInput(this);
    }
}
