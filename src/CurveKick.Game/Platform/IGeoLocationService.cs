using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Platform;

/// <summary>Looks up the player's country from the public IP address.</summary>
public interface IGeoLocationService
{
    /// <summary>The country, or null when the lookup failed. May complete on any thread.</summary>
    Task<GeoData?> LookupAsync(CancellationToken cancellation);
}
