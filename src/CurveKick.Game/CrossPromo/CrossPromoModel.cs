using CurveKick.Game.CrossPromo.Data;

namespace CurveKick.Game.CrossPromo;

/// <summary>
/// Which banner the panel shows: drawn by weight among the loaded banners, never the same app twice
/// in a row when another is there. The loading runs off the main thread; its result and the events
/// reach the world on its next frame.
/// </summary>
public sealed class CrossPromoModel
{
    private readonly CrossPromoRepository _crossPromoRepository;
    private readonly World _world;
    private List<CrossPromoBanner> _crossPromoBanners = new();
    private CrossPromoBanner? _currentBanner;

    public CrossPromoModel(CrossPromoRepository repository, World world)
    {
        _crossPromoRepository = repository;
        _world = world;
    }

    public event Action<CrossPromoBanner> OnCrossPromoLoaded = delegate { };
    public event Action OnNoCrossPromo = delegate { };

    public bool HasBanners => _crossPromoBanners.Count > 0;
    public CrossPromoBanner? CurrentBanner => _currentBanner;
    public IReadOnlyList<CrossPromoBanner> Banners => _crossPromoBanners;

    /// <summary>Loads the banners in the background, then picks one on the world's next frame.</summary>
    public Task FetchCrossPromo() => Task.Run(async () =>
    {
        var banners = await _crossPromoRepository.GetCrossPromo().ConfigureAwait(false);
        _world.Defer(() =>
        {
            _crossPromoBanners = new List<CrossPromoBanner>(banners);
            NextBanner();
        });
    });

    public void NextBanner()
    {
        if (!HasBanners) { OnNoCrossPromo(); return; }
        _currentBanner = GetNextBanner();
        if (_currentBanner != null) OnCrossPromoLoaded(_currentBanner);
        else OnNoCrossPromo();
    }

    /// <summary>A banner of another app than the current one, by weight; the current one when there is no other.</summary>
    public CrossPromoBanner? GetNextBanner()
    {
        var candidates = new List<CrossPromoBanner>(_crossPromoBanners.Count);
        foreach (var b in _crossPromoBanners)
            if (_currentBanner == null || b.PackageName != _currentBanner.PackageName) candidates.Add(b);
        return GetWeightedBanner(candidates) ?? _currentBanner;
    }

    /// <summary>
    /// A banner drawn with a chance in proportion to its weight. Negative (and unreadable) weights are
    /// never drawn; when every other weight is 0 the first banner that is not negative is.
    /// </summary>
    public CrossPromoBanner? GetWeightedBanner(IReadOnlyList<CrossPromoBanner> collection)
    {
        if (collection.Count == 0) return null;
        float total = 0f;
        foreach (var b in collection) if (b.Weight >= 0f) total += b.Weight;
        float r = _world.Random.Range(0f, total);
        float sum = 0f;
        foreach (var b in collection)
        {
            if (!(b.Weight >= 0f)) continue;
            sum += b.Weight;
            if (sum >= r) return b;
        }
        // Rounding may leave r a hair above the last sum: the last banner that can be drawn.
        for (int i = collection.Count - 1; i >= 0; i--)
            if (collection[i].Weight >= 0f) return collection[i];
        return null;
    }
}
