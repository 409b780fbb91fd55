namespace CurveKick.Game.Platform;

/// <summary>Wall-clock time. Session lengths and analytics timestamps use it, so tests can step it.</summary>
public interface IClock
{
    DateTimeOffset Now { get; }
}
