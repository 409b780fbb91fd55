namespace CurveKick.Game.Ui.Shell;

/// <summary>The interface manager's event that the interstitial checker follows.</summary>
public partial class UiManager
{
    /// <summary>A loss went straight to the restart screen (no revive was offered).</summary>
    public static event Action? OnRestart { add => onRestart.Add(value); remove => onRestart.Remove(value); }
    private static readonly WorldEvent<Action> onRestart = new();

    internal static void RaiseRestart(World world) => onRestart.In(world)?.Invoke();
}
