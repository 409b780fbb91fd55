namespace CurveKick.Game.Gameplay;

/// <summary>The level's class-wide events that statistics follow.</summary>
public partial class Level
{
    /// <summary>The stage with this index (from 0) was completed.</summary>
    public static event Action<int>? OnStageCompleted;

    /// <summary>The level was lost.</summary>
    public static event Action? OnLevelLosed;

    internal static void RaiseStageCompleted(int index) => OnStageCompleted?.Invoke(index);
    internal static void RaiseLevelLosed() => OnLevelLosed?.Invoke();
}
