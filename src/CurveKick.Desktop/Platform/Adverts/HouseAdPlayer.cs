using CurveKick.Engine;

namespace CurveKick.Desktop.Platform.Adverts;

/// <summary>
/// Runs the house advert network on the world's real-time clock (a rewarded advert freezes the
/// game's) and puts its adverts on the screen: the full-screen advert while one plays, the banner
/// strip while the banner is displayed.
/// </summary>
internal sealed class HouseAdPlayer : Component
{
    public HouseAdNetwork? Network { get; init; }

    private HouseAdvertScreen? _screen;
    private HouseBannerStrip? _banner;

    /// <summary>The full-screen advert on the screen now, if any.</summary>
    public HouseAdvertScreen? Screen => _screen is { IsDestroyed: false } s ? s : null;
    /// <summary>The banner strip, once it was first shown.</summary>
    public HouseBannerStrip? Banner => _banner is { IsDestroyed: false } b ? b : null;

    protected override void Update()
    {
        var network = Network;
        if (network == null) return;
        network.Tick(World.Time.UnscaledDeltaTime);
        ShowAdvert(network);
        ShowBanner(network);
    }

    protected override void OnApplicationPause(bool paused) => Network?.SetPaused(paused);

    private void ShowAdvert(HouseAdNetwork network)
    {
        var advert = network.Showing;
        if (_screen != null && (_screen.IsDestroyed || !ReferenceEquals(_screen.Advert, advert)))
        {
            if (!_screen.IsDestroyed) World.Destroy(_screen.GameObject);
            _screen = null;
        }
        if (advert == null || _screen != null) return;
        var copy = Place(HouseAdvertScreen.TEMPLATE);
        _screen = copy?.GetComponent<HouseAdvertScreen>();
        _screen?.Show(network, advert);
    }

    private void ShowBanner(HouseAdNetwork network)
    {
        bool visible = network.BannerVisible;
        if (_banner == null || _banner.IsDestroyed)
        {
            if (!visible) return;
            _banner = Place(HouseBannerStrip.TEMPLATE)?.GetComponent<HouseBannerStrip>();
            if (_banner == null) return;
        }
        if (_banner.GameObject.ActiveSelf != visible) _banner.GameObject.SetActive(visible);
        if (visible) _banner.Show(network.BannerCreative);
    }

    // The adverts' own canvases live with the network, under this object.
    private GameObject? Place(string template)
    {
        try { return World.Resources.Instantiate(template, Transform); }
        catch (Exception e) when (e is Engine.Resources.ContentException or FileNotFoundException or InvalidDataException)
        {
            World.Log.Error($"House adverts: {template} cannot be shown: {e.Message}");
            if (template == HouseAdvertScreen.TEMPLATE) Network?.Abort(e.Message);
            return null;
        }
    }
}
