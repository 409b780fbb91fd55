using CurveKick.Game.Platform;

namespace CurveKick.Game.CrossPromo;

/// <summary>The cross-promotion and country lookup settings of content/services.</summary>
public sealed class CrossPromoSettings
{
    public const string Path = "services/crosspromo";
    public const string ADDRESS_VARIABLE = "CURVEKICK_CROSSPROMO_URL";

    public string address { get; set; } = "";
    public float timeoutSeconds { get; set; } = 6f;
    public int maxBytes { get; set; } = 256 * 1024;
    public string deadScreenPlacement { get; set; } = "dead_screen";
    public string restartScreenPlacement { get; set; } = "restart_screen";

    public SafeHttpOptions HttpOptions => new() { Timeout = TimeSpan.FromSeconds(timeoutSeconds), MaxBytes = maxBytes, Accept = "application/json" };

    /// <summary>The settings of the content; the defaults (with an error line) when the file is broken.</summary>
    public static CrossPromoSettings Load(World world)
    {
        if (!world.Resources.Exists(Path + ".json")) return new CrossPromoSettings();
        try { return world.Resources.LoadJson<CrossPromoSettings>(Path); }
        catch (Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; its defaults are used.");
            return new CrossPromoSettings();
        }
    }
}

/// <summary>The country lookup's settings (content/services/geolocation.json).</summary>
public sealed class GeolocationSettings
{
    public const string Path = "services/geolocation";
    public const string ADDRESS_VARIABLE = "CURVEKICK_GEOLOCATION_URL";

    public string address { get; set; } = "";
    public float timeoutSeconds { get; set; } = 5f;
    public int maxBytes { get; set; } = 16 * 1024;

    public SafeHttpOptions HttpOptions => new() { Timeout = TimeSpan.FromSeconds(timeoutSeconds), MaxBytes = maxBytes, Accept = "application/json" };

    /// <summary>The settings of the content; the defaults (with an error line) when the file is broken.</summary>
    public static GeolocationSettings Load(World world)
    {
        if (!world.Resources.Exists(Path + ".json")) return new GeolocationSettings();
        try { return world.Resources.LoadJson<GeolocationSettings>(Path); }
        catch (Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; its defaults are used.");
            return new GeolocationSettings();
        }
    }
}
