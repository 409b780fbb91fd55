using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Base of every popup: it plays its widgets' show animations with touch input off, hides once
/// (a second request, such as a double tap on its close button, is ignored), and after its hide
/// animations gives input back, runs its opener's callback and destroys itself. The popup manager
/// makes a popup from its template and shows it; several can be open at once.
/// </summary>
public class BasePopup : Component
{
    public PopupType popupType;
    /// <summary>The widgets' animations; left empty, every animation under the popup.</summary>
    public List<BaseAnimation> animations = new();

    /// <summary>Any popup began to hide.</summary>
    public static event Action? OnPopupHide { add => onPopupHide.Add(value); remove => onPopupHide.Remove(value); }
    private static readonly WorldEvent<Action> onPopupHide = new();

    [NonSerialized] protected Action? hidedCallback;
    [NonSerialized] protected object? info;
    [NonSerialized] protected bool isHideAvailable;
    /// <summary>The id of this showing's tweens (a fresh one each show).</summary>
    [NonSerialized] protected object id = new();

    public PopupType PopupType => popupType;
    public object? Info => info;
    /// <summary>Shown and not yet hiding.</summary>
    public bool IsHideAvailable => isHideAvailable;
    /// <summary>Hiding has begun.</summary>
    public bool IsHiding { get; private set; }

    protected override void Awake()
    {
        if (animations.Count == 0)
            animations.AddRange(GameObject.GetComponentsInChildren<BaseAnimation>(includeInactive: true));
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(id);
        TouchManager.EnableInput(this);
    }

    /// <summary>Refills <see cref="animations"/> with every animation found under the popup.</summary>
    public void FILL_ANIMATION_DEBUG()
    {
        animations.Clear();
        animations.AddRange(GameObject.GetComponentsInChildren<BaseAnimation>(includeInactive: true));
    }

    public virtual void Show(object? info, Action? hidedCallback)
    {
        this.info = info;
        this.hidedCallback = hidedCallback;
        TouchManager.DisableInput(this);
        id = new object();
        GameObject.SetActive(true);
        float time = 0f;
        foreach (var a in animations)
        {
            if (a == null || a.IsDestroyed) continue;
            a.Show();
            time = Math.Max(time, a.ShowTime);
        }
        if (time <= BaseScreen.INSTANT) TouchManager.EnableInput(this);
        else World.Tweens.DelayedCall(time, () => TouchManager.EnableInput(this)).SetId(id).SetUpdate(TweenUpdate.Unscaled);
        isHideAvailable = true;
    }

    public virtual void Hide()
    {
        if (!isHideAvailable) return;
        isHideAvailable = false;
        IsHiding = true;
        TouchManager.DisableInput(this);
        onPopupHide.In(World)?.Invoke();
        PopupManager.RaiseHidden(this);
        float time = 0f;
        foreach (var a in animations)
        {
            if (a == null || a.IsDestroyed) continue;
            a.Hide();
            time = Math.Max(time, a.HideTime);
        }
        if (time <= BaseScreen.INSTANT) Finish();
        else World.Tweens.DelayedCall(time, Finish).SetId(id).SetUpdate(TweenUpdate.Unscaled);
    }

    private void Finish()
    {
        TouchManager.EnableInput(this);
        var callback = hidedCallback;
        hidedCallback = null;
        callback?.Invoke();
        if (!IsDestroyed) World.Destroy(GameObject);
    }
}
