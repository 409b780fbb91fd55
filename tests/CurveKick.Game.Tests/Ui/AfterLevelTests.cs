using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>What comes between two levels: at most one of the after-level popups in their order, then the next level.</summary>
public sealed class AfterLevelTests : IDisposable
{
    // The popups of other windows, as plain popups in a copy of the content.
    private static readonly PopupType[] Stand_ins = { PopupType.GameKey, PopupType.Prize, PopupType.BuyHuman, PopupType.Offer };
    private readonly DamagedContent _content = new(null);

    public AfterLevelTests()
    {
        foreach (var type in Stand_ins)
            File.WriteAllText(Path.Combine(_content.Root, "ui", "popups", $"test_{type}.json"),
                $$"""{ "name": "Test{{type}}", "components": [ { "type": "RectTransform", "anchor": "Stretch", "sizeDelta": [0, 0] }, { "type": "BasePopup", "popupType": "{{type}}" }, { "type": "Image", "color": "#00000080" } ] }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_content.Root, recursive: true); } catch (IOException) { }
    }

    private ShellWorld Start(bool withPopups, int completed, Action<LevelManager>? setup = null)
    {
        var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            StatisticsManager.Instance.LastCompletedLevel = completed;
            // The offer's session and level conditions hold from the start.
            (m.minLevelForOffer, m.minSessionCountForOffer, m.minLevelCountOnThisSessionForOffer) = (0, 0, 0);
            setup?.Invoke(m);
        }, contentRoot: _content.Root);
        // With popups: plain stand-ins, closed by the test; without: none of them has a template.
        foreach (var type in Stand_ins)
            if (withPopups) w.PopupManager.allPopupsPrefabs[type] = $"ui/popups/test_{type}";
            else w.PopupManager.allPopupsPrefabs.Remove(type);
        return w;
    }

    /// <summary>Ends the level (won or lost), goes on from its screen, and closes each popup that comes, in order, until the next level stands.</summary>
    private static List<PopupType> Through(ShellWorld w, bool win)
    {
        var first = w.Manager.Stages[0];
        if (win)
        {
            w.Win();
            w.WaitFor<EndScreen>(ScreenType.End);
            w.Tap("Screens/EndScreen/Next");
        }
        else
        {
            w.Lose();
            w.WaitFor<RestartScreen>(ScreenType.Restart);
            w.Tap("Screens/RestartScreen/Restart");
        }
        var shown = new List<PopupType>();
        for (int i = 0; i < 8 && !first.IsDestroyed || i < 8 && w.PopupManager.TopPopup != null; i++)
        {
            w.RunUntil(() => w.PopupManager.TopPopup != null || first.IsDestroyed, what: "a popup or the next level");
            if (w.PopupManager.TopPopup is not { } top) break;
            w.Run(0.5f);
            shown.Add(top.PopupType);
            top.Hide();
            w.Run(0.5f);
        }
        Assert.True(first.IsDestroyed, "the next level was built");
        return shown;
    }

    [Theory]
    [InlineData(true, 0, false, false, new[] { PopupType.BuyHuman })]                       // nothing else due: the skin offer
    [InlineData(true, 3, true, true, new[] { PopupType.GameKey, PopupType.BuyHuman })]       // the chest first; no offer or gift after it
    [InlineData(true, 0, true, false, new[] { PopupType.Prize, PopupType.BuyHuman })]
    [InlineData(true, 0, false, true, new[] { PopupType.Offer })]                           // after the offer no skin offer
    [InlineData(false, 3, true, true, new[] { PopupType.GameKey, PopupType.BuyHuman })]
    [InlineData(false, 0, true, true, new[] { PopupType.BuyHuman })]                       // offers and gifts never follow a loss
    public void The_after_level_popups_come_in_their_order(bool win, int keys, bool giftDue, bool offerDue, PopupType[] expected)
    {
        using var w = Start(withPopups: true, completed: 5, m => m.minHoursForOffer = offerDue ? 0 : 1_000_000);
        w.Profile.UpdateWallet<CoinCurrency>(100_000); // a coin skin the player can pay is offered
        if (keys > 0) w.Profile.UpdateWallet<KeyCurrency>(keys);
        if (!offerDue) StatisticsManager.Instance.EndOfferTime = DateTime.Now.ToFileTime().ToString(System.Globalization.CultureInfo.InvariantCulture);
        w.Manager.levelsCountForPrize = giftDue ? (win ? 1 : 0) : 99;
        Assert.Equal(expected, Through(w, win));
    }

    [Fact]
    public void Popups_without_a_window_are_passed_over_and_the_next_level_still_comes()
    {
        using var w = Start(withPopups: false, completed: 5, m => m.minHoursForOffer = 0);
        w.Profile.UpdateWallet<CoinCurrency>(100_000);
        w.Profile.UpdateWallet<KeyCurrency>(3);
        Assert.Empty(Through(w, win: true));
        Assert.Contains(w.World.Log.Recent, e => e.Message.Contains("the GameKey popup is due but cannot be shown", StringComparison.Ordinal));
        Assert.Equal(ScreenType.Menu, w.Screen);
    }

    [Fact]
    public void The_rating_prompt_comes_once_after_the_second_level_before_any_other_popup()
    {
        using var w = Start(withPopups: true, completed: 1);
        w.Profile.UpdateWallet<KeyCurrency>(3);
        Assert.Equal(new[] { PopupType.RateUs }, Through(w, win: true));
        Assert.True(w.Store.HasKey(LevelManager.SHOW_RATE_US));
        Assert.False(w.Manager.IsNeedShowRateUs);
        // The keys' chest waits for the next time.
        Assert.Equal(PopupType.GameKey, Through(w, win: true)[0]);
    }
}
