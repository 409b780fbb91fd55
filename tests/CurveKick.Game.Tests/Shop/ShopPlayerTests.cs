/*
 * Runs the autoplay ShopPlayer against real shop, chest and gift screens made under the ShopUi
 * canvas. Each test sets up the profile, shows a screen, then lets Play advance the world and the
 * player in turn until the expected event or a time limit. The results are read from the player's
 * counters, the profile and the screens' callbacks.
 */
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shop;
using CurveKick.Solver.Autoplay;

namespace CurveKick.Game.Tests.Shop;

/// <summary>Autoplay's shop player goes through the shop and the chest by taps alone.</summary>
public sealed class ShopPlayerTests : IDisposable
{
    private readonly ShopUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Time here is simulated: 20 seconds are about 1200 frames of 1/60. Running out of time does
    /// not fail by itself, so callers must assert that the awaited event happened. The world ticks
    /// first, so the player sees the screen as it stands in that frame.
    /// </summary>
    private void Play(ShopPlayer player, float seconds, Func<bool> done)
    {
        for (float t = 0; t < seconds && !done(); t += ShopUi.Frame)
        {
            _ui.World.Tick(ShopUi.Frame);
            player.Tick(ShopUi.Frame);
        }
    }

    [Fact]
    public void In_the_shop_it_buys_the_cheapest_skin_it_can_pay_then_goes_back()
    {
        _ui.SetCoins(2600);
        int back = 0;
        ShopWindow.OnBackClicked += () => back++;
        using var player = new ShopPlayer(_ui.World);
        Assert.True(player.WantsShop(10));
        var window = _ui.Make<ShopWindow>("ui/screens/shop");
        window.Show(new ShopWindowInfo { isHumanShop = true });
        Play(player, 20f, () => back > 0);
        Assert.Equal(1, back);
        Assert.Equal(1, player.Bought);
        Assert.Equal("skin_woman", _ui.Model.CurrentSkinId);
        // The cheapest skin costs 250, so 2600 - 250 = 2350 also proves that nothing else was
        // bought.
        Assert.Equal(2350, _ui.Model.GetWallet<CoinCurrency>()!.Amount);
    }

    [Fact]
    public void In_the_chest_it_opens_a_cell_per_key_and_goes_on()
    {
        _ui.Model.UpdateWallet<KeyCurrency>(3);
        using var player = new ShopPlayer(_ui.World);
        var chest = _ui.Make<GameKeyPopup>("ui/popups/game_key");
        chest.Show(null, null);
        Play(player, 30f, () => player.Chests > 0);
        Assert.Equal(1, player.Chests);
        // Three keys open three of nine cells, leaving six; fewer may remain if the chest was
        // refilled.
        Assert.True(chest.Chest.UnopenedCount <= 6);
        Assert.Equal(1, player.Bought); // the first chest's skin
    }

    [Fact]
    public void A_gift_whose_advert_never_comes_is_left_by_its_next_button()
    {
        // Each advert reports at once that it was not watched, so the gift can never be claimed.
        _ui.AdvertsEnd(watched: false);
        using var player = new ShopPlayer(_ui.World);
        bool closed = false;
        var gift = _ui.Make<PrizePopup>("ui/popups/prize");
        gift.Show(new Game.Ui.Shell.PrizePopupInfo { isPrizeByAds = true }, () => closed = true);
        Play(player, 30f, () => closed);
        Assert.True(closed);
        Assert.False(gift.IsRewardAvailable);
        // The player must try the advert at least once but give up after at most three tries, not
        // tap it forever.
        Assert.InRange(_ui.Adverts.Count, 1, 3);
    }
}
