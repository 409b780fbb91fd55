/*
 * Reads the machine's local time, with its UTC offset, afresh on each call.
 */
namespace CurveKick.Game.Platform;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTimeOffset Now => DateTimeOffset.Now;
}
