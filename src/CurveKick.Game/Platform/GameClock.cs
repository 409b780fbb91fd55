namespace CurveKick.Game.Platform;

/// <summary>
/// The clock game code reads real time from (not the frame clock: it keeps running while the app
/// is paused and ignores the time scale). Each world has its own source, the machine's clock unless
/// set; tests set theirs.
/// </summary>
public static class GameClock
{
    private static readonly WorldLocal<IClock> source = new(static _ => SystemClock.Instance);

    /// <summary>The current world's clock (the machine's when no world is current).</summary>
    public static IClock Source
    {
        get => source.Current ?? SystemClock.Instance;
        set => source.SetCurrent(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static DateTimeOffset Now => Source.Now;
}
