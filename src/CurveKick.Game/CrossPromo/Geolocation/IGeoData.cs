namespace CurveKick.Game.CrossPromo.Geolocation;

/// <summary>The player's country as the IP lookup gave it.</summary>
public interface IGeoData
{
    string Country { get; }
    string CountryCode { get; }
}

/// <summary>A lookup under way: its answer, once it has one.</summary>
public interface IGeoDataAsyncHandler
{
    Task<IGeoData> RequestGeoDataAsync();
}
