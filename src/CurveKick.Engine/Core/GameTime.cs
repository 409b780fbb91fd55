namespace CurveKick.Engine;

/// <summary>
/// Frame and step timing. Scaled time stops when <see cref="TimeScale"/> is 0; unscaled time always runs.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (or of the step while inside a physics step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    /// <summary>Scaled time advanced by physics steps only.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    /// <summary>True while the world runs physics steps (so DeltaTime is the fixed step).</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Longest frame the simulation catches up on; longer frames are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int TargetFrameRate { get; set; } = 60;

    private float _timeScale = 1f;
    internal double FixedAccumulator;
}
