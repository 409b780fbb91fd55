namespace CurveKick.Game.Services.Analytics;

/// <summary>The answer of the IP country lookup.</summary>
public sealed class GeoData
{
    public string country { get; set; } = "";
    public string countryCode { get; set; } = "";
}
