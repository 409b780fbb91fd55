namespace CurveKick.Game.Ui.Shell;

/// <summary>The dead screen's give-up event, which the sound follows.</summary>
public partial class DeadScreen
{
    /// <summary>The player gave up the revive (the restart button or the countdown running out).</summary>
    public static event Action? OnRestart { add => onRestart.Add(value); remove => onRestart.Remove(value); }
    private static readonly WorldEvent<Action> onRestart = new();

    internal static void RaiseRestart(World world) => onRestart.In(world)?.Invoke();
}
