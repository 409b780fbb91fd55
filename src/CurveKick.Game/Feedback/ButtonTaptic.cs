using CurveKick.Engine.Ui;

namespace CurveKick.Game.Feedback;

/// <summary>
/// On a button that gives feedback: each click of the button on its object becomes the one global
/// click event, which the click sound and the click haptic follow. Put it beside the button in a
/// template: <c>{ "type": "ButtonTaptic" }</c>.
/// </summary>
public sealed class ButtonTaptic : Component
{
    /// <summary>A button with feedback was clicked.</summary>
    public static event Action? OnAnyButtonClick { add => onAnyButtonClick.Add(value); remove => onAnyButtonClick.Remove(value); }
    private static readonly WorldEvent<Action> onAnyButtonClick = new();

    [NonSerialized] private Button? button;
    [NonSerialized] private readonly Action click;

    public ButtonTaptic() { click = Click; }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(click);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(click);

    /// <summary>A click of the button on this object (its click listener; also for a button of another kind).</summary>
    public void Click() => onAnyButtonClick.In(World)?.Invoke();
}
