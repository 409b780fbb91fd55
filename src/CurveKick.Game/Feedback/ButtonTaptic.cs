namespace CurveKick.Game.Feedback;

/// <summary>
/// On a button that gives feedback: each click of the button becomes the one global click event,
/// which the click sound and the click haptic follow.
/// </summary>
public sealed class ButtonTaptic : Component
{
    /// <summary>A button with feedback was clicked.</summary>
    public static event Action? OnAnyButtonClick { add => onAnyButtonClick.Add(value); remove => onAnyButtonClick.Remove(value); }
    private static readonly WorldEvent<Action> onAnyButtonClick = new();

    /// <summary>The button on this object was clicked; the interface's button calls it.</summary>
    public void Click() => onAnyButtonClick.In(World)?.Invoke();
}
