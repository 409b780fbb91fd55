namespace CurveKick.Game.Services.Ads;

/// <summary>How the last banner load ended.</summary>
public enum BannerState
{
    Failed = 0,
    Success = 1,
    none = 2,
}
