namespace CurveKick.Desktop.Platform.Adverts;

internal enum HouseAdKind { Rewarded, Interstitial }

/// <summary>The full-screen advert showing now: what it is, how far it has played, what the player may do.</summary>
internal sealed class HouseAdvert
{
    public HouseAdvert(HouseAdKind kind, HouseCreative creative, string placement, float duration, float closeAfter, bool personalised)
    {
        Kind = kind; Creative = creative; Placement = placement; Duration = duration; CloseAfter = closeAfter; Personalised = personalised;
    }

    public HouseAdKind Kind { get; }
    public HouseCreative Creative { get; }
    public string Placement { get; }
    /// <summary>Seconds it plays (for a rewarded advert: until the reward).</summary>
    public float Duration { get; }
    /// <summary>Seconds before it may be closed (0: at once).</summary>
    public float CloseAfter { get; }
    /// <summary>Chosen with the player's consent.</summary>
    public bool Personalised { get; }
    public float Elapsed { get; internal set; }
    /// <summary>A rewarded advert played to its end.</summary>
    public bool RewardEarned { get; internal set; }

    public float Remaining => Math.Max(0f, Duration - Elapsed);
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int Countdown => (int)MathF.Ceiling(Remaining - 1e-4f);
    /// <summary>0 to 1: how much of it has played.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
    /// <summary>A rewarded advert may be closed at any time (before the end it gives nothing); an interstitial after a while.</summary>
    public bool CanClose => Kind == HouseAdKind.Rewarded || Elapsed >= CloseAfter;
}
