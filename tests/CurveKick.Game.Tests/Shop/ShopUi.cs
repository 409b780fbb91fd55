using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests.Shop;

/// <summary>
/// The profile services with an interface canvas (1080 × 1920 reference over a 540 × 960 screen):
/// a screen or popup template made under it, and taps through the world's pointer input as a
/// player's finger makes them.
/// </summary>
internal sealed class ShopUi : IDisposable
{
    public const float Frame = 1f / 60f;

    public ShopUi()
    {
        W = new ProfileWorld();
        var go = new GameObject(World, "UI");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        go.SetActive(true);
        // The level manager keeps the shop open for the whole game.
        Shop.Open();
        World.Run(1);
    }

    public ProfileWorld W { get; }
    public World World => W.World;
    public Canvas Canvas { get; }
    public IUserProfileModel Model => W.Model;
    public IShop Shop => ServiceLocator.Instance.Get<IShop>();
    public List<string> Adverts { get; } = new();

    /// <summary>Adverts from now on end as <paramref name="watched"/> says (they are counted by placement).</summary>
    public void AdvertsEnd(bool watched) => ShopAdverts.Override = (placement, _, done) => { Adverts.Add(placement); done(watched); };

    public T Make<T>(string template) where T : Component
    {
        var copy = World.Resources.Instantiate(template, Canvas.Transform);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"{template} has no {typeof(T).Name}");
    }

    public void Run(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Frame));
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Taps the node as a finger would; false when something else lies on top of it there.</summary>
    public void Tap(RectTransform node)
    {
        var at = UiSystem.ScreenPointOf(node);
        World.Input.PointerDown(0, at);
        World.Tick(Frame);
        World.Input.PointerUp(0, at);
        World.Tick(Frame);
    }

    public void Tap(Component c) => Tap(c.GetComponent<RectTransform>()!);

    /// <summary>A horizontal swipe across the middle of <paramref name="node"/> by a share of the screen's width.</summary>
    public void Swipe(RectTransform node, float share)
    {
        var from = UiSystem.ScreenPointOf(node);
        var to = from + new Vector2(share * World.App.ScreenWidth, 0f);
        World.Input.PointerDown(0, from);
        World.Tick(Frame);
        for (int i = 1; i <= 6; i++)
        {
            World.Input.PointerMove(0, Vector2.Lerp(from, to, i / 6f));
            World.Tick(Frame);
        }
        World.Input.PointerUp(0, to);
        Run(0.5f);
    }

    public void SetCoins(float coins)
    {
        Model.ResetWallet<CoinCurrency>();
        Model.UpdateWallet<CoinCurrency>(coins);
    }

    public void Dispose() => W.Dispose();
}
