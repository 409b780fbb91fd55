namespace CurveKick.Game.Services.Ads;

/// <summary>How the last interstitial request ended.</summary>
public enum InterstitialState
{
    Failed = 0,
    Success = 1,
    none = 2,
}
