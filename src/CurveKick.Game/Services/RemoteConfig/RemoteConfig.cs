namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>
/// The remote tuning values. Each public property is a key of the remote configuration, spelled as
/// the property; its type says how the server's value is read and its initial value is the default
/// the game plays on until (and unless) the server says otherwise. A new key is a new property.
/// </summary>
[RemoteOptions]
public sealed class RemoteConfig
{
    /// <summary>Seconds of play before the first interstitial of a run.</summary>
    public float MinTimeInterstitialForStart { get; set; } = 30f;
    /// <summary>Seconds between interstitials.</summary>
    public float MinTimeBetweenAds { get; set; } = 40f;
    /// <summary>Levels created between interstitials.</summary>
    public int MinGameBetweenAds { get; set; } = 3;
    /// <summary>Level from which the banner shows.</summary>
    public int MinLevelForBanner { get; set; } = 4;
    /// <summary>Level from which interstitials show.</summary>
    public int MinLevelsForInterstitial { get; set; } = 4;
    /// <summary>Levels between gift popups.</summary>
    public int LevelsBetweenPrize { get; set; } = 3;
    /// <summary>Written to the start-up log only.</summary>
    public int IsMapOnStart { get; set; }
    /// <summary>Written to the start-up log only.</summary>
    public int IsEmoji { get; set; }
    /// <summary>A loss before stage <c>MinStageForRevive</c> − 1 (0-based) skips the revive offer.</summary>
    public int MinStageForRevive { get; set; } = 3;
    /// <summary>Name of the player's A/B test group; empty when none.</summary>
    public string TestGroup { get; set; } = "";
}
