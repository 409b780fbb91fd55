namespace CurveKick.Game.Ui.Shell;

/// <summary>The dead screen's revive event that statistics follow.</summary>
public partial class DeadScreen
{
    /// <summary>The player revived the lost level.</summary>
    public static event Action? OnReborn;

    internal static void RaiseReborn() => OnReborn?.Invoke();
}
