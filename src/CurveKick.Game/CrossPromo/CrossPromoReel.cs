namespace CurveKick.Game.CrossPromo;

/// <summary>
/// The banner's looping "video": the game's own reel of drawn frames (content/ui/sprites/promo),
/// played at <see cref="FramesPerSecond"/> on unscaled time, so it keeps moving while the game's
/// time is slowed or stopped behind a screen. The banner's video address is checked (an http(s)
/// address or none) but not decoded: the desktop has no video decoder, the reel stands in for every
/// banner. Frame names are made once; advancing allocates nothing.
/// </summary>
public sealed class CrossPromoReel
{
    public const string FramePrefix = "ui/sprites/promo/reel_";
    public const int FrameCount = 16;
    public const float FramesPerSecond = 12f;

    private static readonly string[] Frames = MakeFrames();
    private float _time;

    /// <summary>Whether the reel is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The sprite of the frame to show now.</summary>
    public string CurrentFrame => Frames[FrameIndex];

    public int FrameIndex => (int)(_time * FramesPerSecond) % FrameCount;

    /// <summary>
    /// Readies the reel for a banner's video address; false (with the reason) when the address is
    /// neither empty nor an http(s) one — the reel still plays, the error is the panel's to report.
    /// </summary>
    public bool Prepare(string? bannerUrl, out string error)
    {
        _time = 0f;
        error = "";
        if (string.IsNullOrEmpty(bannerUrl) || CrossPromoRepository.IsWebAddress(bannerUrl)) return true;
        error = $"the banner's video address is not an http(s) address: '{bannerUrl}'";
        return false;
    }

    public void Play() => IsPlaying = true;

    public void Stop()
    {
        IsPlaying = false;
        _time = 0f;
    }

    /// <summary>Moves the reel on by <paramref name="unscaledDeltaTime"/>; true when the frame changed.</summary>
    public bool Advance(float unscaledDeltaTime)
    {
        if (!IsPlaying || !(unscaledDeltaTime > 0f)) return false;
        int before = FrameIndex;
        _time += unscaledDeltaTime;
        // Keep the clock small so a panel left open for hours stays exact.
        float loop = FrameCount / FramesPerSecond;
        if (_time >= loop) _time -= loop * MathF.Floor(_time / loop);
        return FrameIndex != before;
    }

    private static string[] MakeFrames()
    {
        var frames = new string[FrameCount];
        for (int i = 0; i < FrameCount; i++) frames[i] = FramePrefix + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        return frames;
    }
}
