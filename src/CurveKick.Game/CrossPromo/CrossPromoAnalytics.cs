/*
 * Sends both reports through the injected analytics service with the same three parameters, so an
 * impression and a click for one banner and placement differ only in the event name.
 */
using CurveKick.Game.CrossPromo.Data;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.CrossPromo;

/// <summary>The cross-promotion's analytics: an impression per showing and a click per tap.</summary>
public sealed class CrossPromoAnalytics
{
    public const string IMPRESSION = "cross_promo_impression";
    public const string CLICK = "cross_promo_click";

    private readonly IAnalytics _analytics;

    public CrossPromoAnalytics(IAnalytics analytics) => _analytics = analytics;

    public void TrackImpression(CrossPromoBanner banner, string placement) => _analytics.Track(IMPRESSION, CreateParameters(banner, placement));

    public void TrackBannerClickedEvent(CrossPromoBanner banner, string placement) => _analytics.Track(CLICK, CreateParameters(banner, placement));

    /// <summary>
    /// Builds a new dictionary on each call, so no two reports share one; only the app and the
    /// placement vary.
    /// </summary>
    public static Dictionary<string, object> CreateParameters(CrossPromoBanner banner, string placement) => new()
    {
        ["promo_type"] = "square",
        ["recipient_app"] = banner.PackageName,
        ["placement"] = placement,
    };
}
