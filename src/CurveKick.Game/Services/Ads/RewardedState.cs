namespace CurveKick.Game.Services.Ads;

/// <summary>How the rewarded advert asked for last ended; <see cref="None"/> once its result was delivered.</summary>
public enum RewardedState
{
    Failed = 0,
    Closed = 1,
    Success = 2,
    None = 3,
}
