namespace CurveKick.Game.CrossPromo.Data;

/// <summary>
/// The cross-promotion configuration as the server sends it:
/// <c>{"features": {"crosspromo": {"banners": [ENTRY, ...]}}}</c>. Members are matched by their exact
/// names; a missing member keeps its default, members we do not know are ignored.
/// </summary>
public sealed class RemoteConfigModel
{
    public RemoteConfigFeatures? features;
}

public sealed class RemoteConfigFeatures
{
    public CrossPromoFeature? crosspromo;
}

public sealed class CrossPromoFeature
{
    public List<Entry>? banners;

    /// <summary>One promoted app, with its texts and banner per audience segment.</summary>
    public sealed class Entry
    {
        public string? package;
        public float weight;
        public string? appStoreUrl;
        public string? playStoreUrl;
        public List<Content>? content;

        public sealed class Content
        {
            public string? segment;
            public string? header;
            public string? footer;
            public string? playButton;
            public string? bannerUrl;
        }
    }
}
