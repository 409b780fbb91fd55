namespace CurveKick.Game.Services.Analytics;

/// <summary>The analytics settings of content/services/analytics.json.</summary>
public sealed class AnalyticsSettings
{
    public const string Path = "services/analytics";
    public const string ENDPOINT_VARIABLE = "CURVEKICK_ANALYTICS_ENDPOINT";

    public string collector { get; set; } = "";
    public int queueMaxKB { get; set; } = 8192;
    public float batchDelaySeconds { get; set; } = 1f;
    public float requestTimeoutSeconds { get; set; } = 10f;
    public string attributionDeveloperKey { get; set; } = "";
    public string storeAppId { get; set; } = "";
    public string deviceAnalyticsApiKey { get; set; } = "";

    public static AnalyticsSettings Load(World world) =>
        world.Resources.Exists(Path + ".json") ? world.Resources.LoadJson<AnalyticsSettings>(Path) : new AnalyticsSettings();
}
