/*
 * Holds the analytics settings, whose property initializers double as the defaults that Load
 * returns when the JSON content is absent or broken.
 */
namespace CurveKick.Game.Services.Analytics;

/// <summary>The analytics settings of content/services/analytics.json.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>
    /// Carries no extension: Load adds ".json" for the existence check but passes the bare path to
    /// LoadJson.
    /// </summary>
    public const string Path = "services/analytics";
    public const string ENDPOINT_VARIABLE = "CURVEKICK_ANALYTICS_ENDPOINT";

    public string collector { get; set; } = "";
    /// <summary>
    /// 8192 KB equals DiskQueue.DefaultMaxBytes, 8 * 1024 * 1024 bytes.
    /// </summary>
    public int queueMaxKB { get; set; } = 8192;
    public float batchDelaySeconds { get; set; } = 1f;
    public float requestTimeoutSeconds { get; set; } = 10f;
    public string attributionDeveloperKey { get; set; } = "";
    public string storeAppId { get; set; } = "";
    public string deviceAnalyticsApiKey { get; set; } = "";

    /// <summary>The settings of the content; the defaults (with an error line) when the file is broken.</summary>
    public static AnalyticsSettings Load(World world)
    {
        // A missing file yields the defaults without a log line; exceptions other than
        // ContentException reach the caller.
        if (!world.Resources.Exists(Path + ".json")) return new AnalyticsSettings();
        try { return world.Resources.LoadJson<AnalyticsSettings>(Path); }
        catch (Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; its defaults are used.");
            return new AnalyticsSettings();
        }
    }
}
