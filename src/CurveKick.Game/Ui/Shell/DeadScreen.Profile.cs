namespace CurveKick.Game.Ui.Shell;

/// <summary>The dead screen's revive event that statistics follow.</summary>
public partial class DeadScreen
{
    /// <summary>The player revived the lost level.</summary>
    public static event Action? OnReborn { add => onReborn.Add(value); remove => onReborn.Remove(value); }
    private static readonly WorldEvent<Action> onReborn = new();

    internal static void RaiseReborn() => onReborn.Current?.Invoke();
}
