using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Meets the adverts and the store as a player would, through the interface's pointer events: it
/// closes an interstitial once its close button shows, watches a rewarded advert to its end or (a
/// share of the time) closes it early, and answers the store's dialog — the first purchase it is
/// asked for it cancels, the next it buys. It starts those purchases itself, at fixed level counts,
/// as a player pressing the menu's no-adverts button would.
/// </summary>
internal sealed class ServicePlayer
{
    public const string ADVERT = "HouseAdvert";
    public const string STORE_DIALOG = "StoreConfirm";
    /// <summary>Levels ended at which a no-adverts purchase is started.</summary>
    private static readonly int[] BuyAtLevels = { 4, 8 };
    private const int CLOSE_EARLY_AFTER_FRAMES = 50;

    private readonly World _world;
    private readonly Random _random;
    private readonly float _closeEarlyRate;
    private Vector2? _release;
    private RectTransform? _advert;
    private bool _closeEarly;
    private int _advertFrames;
    private int _dialogs;
    private int _nextBuy;

    public ServicePlayer(World world, Random random, float closeEarlyRate)
    {
        _world = world;
        _random = random;
        _closeEarlyRate = closeEarlyRate;
    }

    /// <summary>Rewarded adverts it closed before their end.</summary>
    public int ClosedEarly { get; private set; }

    /// <summary>An advert or the store's dialog covers the picture: a shot now would land on it.</summary>
    public bool Blocking
    {
        get
        {
            var ui = UiSystem.For(_world);
            return ui.Find(ADVERT) != null || ui.Find(STORE_DIALOG) != null;
        }
    }

    /// <summary>After each frame: lets go of the last press, or presses what needs pressing now.</summary>
    public void Frame()
    {
        if (_release is { } up)
        {
            _world.Input.PointerUp(0, up);
            _release = null;
            return;
        }
        var ui = UiSystem.For(_world);
        ui.Layout();
        if (ui.Find(STORE_DIALOG + "/Window/Buy") != null)
        {
            Press(ui.Find(STORE_DIALOG + "/Window/" + (_dialogs == 0 ? "Cancel" : "Buy"))!);
            _dialogs++;
            return;
        }
        var advert = ui.Find(ADVERT);
        if (advert == null) { _advert = null; return; }
        if (!ReferenceEquals(advert, _advert))
        {
            // A rewarded advert warns that closing gives up the reward; an interstitial does not.
            _advert = advert;
            _advertFrames = 0;
            _closeEarly = ui.Find(ADVERT + "/CloseHint") != null && _random.NextDouble() < _closeEarlyRate;
        }
        _advertFrames++;
        bool rewarded = ui.Find(ADVERT + "/CloseHint") != null || ui.Find(ADVERT + "/Earned") != null;
        if (rewarded && !(_closeEarly && _advertFrames >= CLOSE_EARLY_AFTER_FRAMES)) return;
        if (ui.Find(ADVERT + "/Close") is not { } close) return;
        if (rewarded && ui.Find(ADVERT + "/Earned") == null) ClosedEarly++;
        Press(close);
    }

    /// <summary>After a level ended: at the set counts, presses "no adverts" (the menu's button).</summary>
    public void LevelEnded(int levelsEnded)
    {
        if (_nextBuy < BuyAtLevels.Length && levelsEnded >= BuyAtLevels[_nextBuy])
        {
            _nextBuy++;
            IAPManager.Instance?.Buy(IAPType.NoADS);
        }
    }

    private void Press(RectTransform node)
    {
        var at = UiSystem.ScreenPointOf(node);
        _world.Input.PointerDown(0, at);
        _release = at;
    }
}
