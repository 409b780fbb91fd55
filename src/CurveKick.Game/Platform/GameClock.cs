namespace CurveKick.Game.Platform;

/// <summary>
/// The clock game code reads real time from (not the frame clock: it keeps running while the app
/// is paused and ignores the time scale). Tests replace <see cref="Source"/>.
/// </summary>
public static class GameClock
{
    private static IClock _source = SystemClock.Instance;

    public static IClock Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTimeOffset Now => _source.Now;
}
