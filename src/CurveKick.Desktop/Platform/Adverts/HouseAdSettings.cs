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

    /// <summary>What is wrong with these settings, if anything; <paramref name="sprite"/> says whether an icon exists.</summary>
    public List<string> Problems(Func<string, bool> sprite)
    {
        var problems = new List<string>();
        foreach (var (name, fill) in new[] { ("rewarded", rewarded), ("interstitial", interstitial), ("banner", banner) })
        {
            if (fill == null) { problems.Add($"{name}: missing"); continue; }
            if (!(fill.fillRate >= 0f && fill.fillRate <= 1f)) problems.Add($"{name}.fillRate: {fill.fillRate} is not a share from 0 to 1");
            if (!(fill.loadSeconds >= 0f)) problems.Add($"{name}.loadSeconds: {fill.loadSeconds} is negative");
        }
        if (!(rewardedSeconds > 0f)) problems.Add("rewardedSeconds: must be more than 0");
        if (!(interstitialSeconds > 0f)) problems.Add("interstitialSeconds: must be more than 0");
        if (!(interstitialCloseAfterSeconds >= 0f && interstitialCloseAfterSeconds <= interstitialSeconds))
            problems.Add("interstitialCloseAfterSeconds: must be from 0 to interstitialSeconds");
        if (creatives.Count == 0) problems.Add("creatives: none");
        for (int i = 0; i < creatives.Count; i++)
        {
            var c = creatives[i];
            if (string.IsNullOrWhiteSpace(c.id) || string.IsNullOrWhiteSpace(c.title)) problems.Add($"creatives[{i}]: needs an id and a title");
            foreach (var (field, hex) in new[] { ("top", c.top), ("bottom", c.bottom), ("accent", c.accent) })
                if (Colour(hex) == null) problems.Add($"creatives[{i}].{field}: '{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
            if (c.icon.Length > 0 && !sprite(c.icon)) problems.Add($"creatives[{i}].icon: no sprite '{c.icon}'");
        }
        return problems;
    }

    private static CurveKick.Engine.Color? Colour(string hex)
    {
        try { return CurveKick.Engine.Color.FromHex(hex); }
        catch (FormatException) { return null; }
    }
}
