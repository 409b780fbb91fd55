/*
 * Links one bound view to the model and the analytics. Bind stores the view and starts the fetch;
 * the model's events then load a banner into that view or hide it, while showings and clicks are
 * reported with its placement, or an empty one when no view is bound.
 */
using CurveKick.Game.CrossPromo.Data;

namespace CurveKick.Game.CrossPromo;

/// <summary>Glue between the banners and the panel: loads, reports and opens the store.</summary>
public sealed class CrossPromoController
{
    private readonly CrossPromoModel _model;
    private readonly CrossPromoAnalytics _crossPromoAnalytics;
    private readonly World _world;
    private ICrossPromoView? _view;

    public CrossPromoController(CrossPromoModel model, CrossPromoAnalytics analytics, World world)
    {
        _model = model;
        _crossPromoAnalytics = analytics;
        _world = world;
        // Both handlers read the view when the event fires, so one subscription serves whichever
        // view is bound by then.
        _model.OnCrossPromoLoaded += banner => _view?.LoadBanner(banner);
        _model.OnNoCrossPromo += () => _view?.Hide();
    }

    public ICrossPromoView? View => _view;
    public CrossPromoModel Model => _model;

    public void Bind(ICrossPromoView view)
    {
        // Stored before the fetch, since an event raised during that call would otherwise miss
        // this view.
        _view = view;
        _ = _model.FetchCrossPromo();
    }

    public void Detach(ICrossPromoView view)
    {
        // If B was bound after A, a late Detach(A) leaves B in place.
        if (ReferenceEquals(_view, view)) _view = null;
    }

    public void OnError(string message) => _world.Log.Error("CrossPromo banner error: " + message);

    public void OnBannerShown(CrossPromoBanner banner) => _crossPromoAnalytics.TrackImpression(banner, _view?.Placement ?? "");

    /// <summary>Reports the click and opens the app's store page — only an http(s) address of the configuration.</summary>
    public void OnBannerClicked(CrossPromoBanner banner)
    {
        // Reported before the address check, so a click counts even when no page opens.
        _crossPromoAnalytics.TrackBannerClickedEvent(banner, _view?.Placement ?? "");
        if (!CrossPromoRepository.IsWebAddress(banner.StoreUrl))
        {
            _world.Log.Warning($"Cross-promotion: the store address of '{banner.PackageName}' is not an http(s) address; it is not opened.");
            return;
        }
        _world.App.OpenUrl(banner.StoreUrl);
    }

    public void ShowNextBanner() => _model.NextBanner();
}
