using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests;

/// <summary>A clock that moves only when the test moves it.</summary>
public sealed class ManualClock : IClock
{
    public DateTimeOffset Now { get; set; } = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
