namespace CurveKick.Desktop.Platform.Adverts;

/// <summary>How one kind of advert of the house network fills: how often a load finds an advert, and how long it takes.</summary>
internal sealed class HouseAdFill
{
    /// <summary>Share of loads, 0 to 1, that find an advert; the others fail with "no fill".</summary>
    public float fillRate = 1f;
    /// <summary>Seconds from a load to its answer.</summary>
    public float loadSeconds = 1f;
    /// <summary>Seconds before a failed rewarded load is tried again (rewarded adverts keep one loaded).</summary>
    public float retrySeconds = 5f;
}

/// <summary>One house advert: a game of ours, drawn by the advert screens.</summary>
internal sealed class HouseCreative
{
    public string id = "";
    /// <summary>The game advertised.</summary>
    public string title = "";
    public string tagline = "";
    /// <summary>Text of the call-to-action button.</summary>
    public string action = "PLAY NOW";
    /// <summary>Colours of the backdrop's gradient, top and bottom, and of its accent.</summary>
    public string top = "#3E8FE8";
    public string bottom = "#1B4FA0";
    public string accent = "#FFC83D";
    /// <summary>The icon drawn large in the middle (a sprite of the interface).</summary>
    public string icon = "";

    /// <summary>One of the creative's colours; <paramref name="fallback"/> when it is not one.</summary>
    public static CurveKick.Engine.Color Colour(string hex, CurveKick.Engine.Color fallback)
    {
        try { return string.IsNullOrEmpty(hex) ? fallback : CurveKick.Engine.Color.FromHex(hex); }
        catch (FormatException) { return fallback; }
    }
}

/// <summary>The house advert network (content "adverts/house_network").</summary>
internal sealed class HouseAdSettings
{
    public const string CONTENT_PATH = "adverts/house_network";

    public HouseAdFill rewarded = new();
    public HouseAdFill interstitial = new();
    public HouseAdFill banner = new();
    /// <summary>Seconds a rewarded advert plays before it rewards.</summary>
    public float rewardedSeconds = 6f;
    /// <summary>Seconds the "reward earned" card stays before the advert closes by itself.</summary>
    public float rewardedEndSeconds = 1.5f;
    /// <summary>Seconds an interstitial plays before it closes by itself.</summary>
    public float interstitialSeconds = 5f;
    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float interstitialCloseAfterSeconds = 2f;
    /// <summary>Seconds each banner creative stays before the next one.</summary>
    public float bannerRotateSeconds = 20f;
    /// <summary>Seeds the fill decisions, so that runs on the fixed clock repeat.</summary>
    public int seed = 7;
    public List<HouseCreative> creatives = new();
}
