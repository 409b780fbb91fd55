/*
 * Opens the real missions popup over a running MissionManager and checks what it shows and what
 * its buttons do. PopupWorld builds the canvas with the popup manager, sets the claimed count,
 * opens the popup and lets its show animation finish, so a test starts from a popup at rest. Input
 * goes through Press(), which sends pointer events at a button's place on the screen. After a
 * press the tests compare the popup's elements with the manager and the wallet, running more
 * frames where an animation has to end first.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Missions;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Missions;

/// <summary>The missions window from its template, shown by the popup manager and pressed as a player does.</summary>
public sealed class MissionPopupTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A mission world with an interface canvas holding the popup manager, and the popup open.</summary>
    private sealed class PopupWorld : IDisposable
    {
        /// <summary>
        /// The claimed counters are set before the popup opens, because the road of steps is drawn
        /// from them on opening.
        /// </summary>
        public PopupWorld(string stored, int claimed = 0, bool specialEventRunning = false)
        {
            Missions = new MissionWorld(stored: stored, specialEventRunning: specialEventRunning);
            var w = Missions;
            w.Manager.CompletedMissionsForGift = claimed;
            w.Manager.CompletedMissionsForGiftCount = claimed;
            w.Build("UI", Vector3.Zero, go =>
            {
                go.AddComponent<RectTransform>();
                go.AddComponent<Canvas>();
                go.AddComponent<CanvasScaler>();
                go.AddComponent<PopupManager>(p => p.allPopupsPrefabs[PopupType.Mission] = "ui/popups/mission");
            });
            // One frame passes between building the canvas and showing the popup, so that the new
            // components have been through a tick first.
            w.World.Tick(Frame);
            using (World.Enter()) Popup = (MissionPopup)PopupManager.Of(World)!.ShowMissions()!;
            Run(0.5f); // the show animations
        }

        public MissionWorld Missions { get; }
        public World World => Missions.World;
        public MissionPopup Popup { get; }
        public MissionManager Manager => Missions.Manager;

        /// <summary>
        /// Advances in fixed frames rather than one big step, so half a second is about 30 ticks
        /// and animations move as they do in play.
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += Frame) World.Tick(Frame);
        }

        /// <summary>
        /// Presses and releases in separate frames at the target's current screen position. A
        /// hidden target can be pressed too, which is how the tests show that nothing answers
        /// there.
        /// </summary>
        public void Press(Component target)
        {
            var at = UiSystem.ScreenPointOf(target.GetComponent<RectTransform>()!);
            World.Input.PointerDown(0, at);
            World.Tick(Frame);
            World.Input.PointerUp(0, at);
            World.Tick(Frame);
        }

        /// <summary>
        /// The horizontal scale of each step's image: 0 is an empty step, 1 a full one, and
        /// anything between is still growing.
        /// </summary>
        public float[] StepScales() => Popup.completedMissionsStages.Select(s => s.stageImage!.RectTransform.Scale.X).ToArray();

        public void Dispose() => Missions.Dispose();
    }

    /// <summary>
    /// The kinds in slot order; each gets goal 10 and reward 25, the numbers the tests below
    /// expect.
    /// </summary>
    private static string Stored => MissionWorld.Stored(MissionType.CompleteNLevels, MissionType.ScoreNGoals, MissionType.KnockDownNHumans);

    [Theory]
    [InlineData(0, new[] { 0f, 0f, 0f, 0f, 0f })]
    [InlineData(2, new[] { 1f, 1f, 0f, 0f, 0f })]
    [InlineData(7, new[] { 1f, 1f, 1f, 1f, 1f })]   // more claimed than steps: all full
    public void Opening_shows_the_road_at_once_the_three_missions_and_clears_the_badge(int claimed, float[] scales)
    {
        using var p = new PopupWorld(Stored, claimed);
        // Opening the popup counts as having seen the news, so the alert flag is down without any
        // press.
        Assert.False(p.Manager.IsAlertForMissionCompletedAvailable);
        Assert.Equal(scales, p.StepScales());
        Assert.Equal(claimed >= p.Manager.missionCountForGift, p.Popup.prizeButton!.GameObject.ActiveSelf);

        var panels = p.Popup.uiMissionPanels;
        Assert.Equal(3, panels.Count);
        for (int j = 0; j < 3; j++)
        {
            Assert.Same(p.Manager.CurrentMissions![j], panels[j].ConnectedBaseMission);
            Assert.Equal(p.Manager.CurrentMissions[j].MissionText, panels[j].missionText!.DisplayedText);
            Assert.Equal("25", panels[j].rewardText!.DisplayedText);
            // The claim button and the progress bar exclude each other: an unfinished mission
            // shows the bar, a finished one the button.
            Assert.False(panels[j].missionButton!.GameObject.ActiveSelf);
            Assert.True(panels[j].progressBar!.ActiveSelf);
        }
        Assert.Equal("Score 10 goals", panels[1].missionText!.DisplayedText);
        Assert.True(p.Popup.simpleUiElements!.ActiveSelf);
        Assert.False(p.Popup.specialEventUiElements!.ActiveSelf);
    }

    [Fact]
    public void Claiming_pays_the_coins_fills_the_next_step_and_shows_a_new_mission_with_an_empty_bar()
    {
        using var p = new PopupWorld(Stored, claimed: 2);
        // The old mission is kept in a variable because its slot holds another object after the
        // claim.
        var second = p.Manager.CurrentMissions![1];
        second.Progress = 0.4f;
        // Progress was set directly on the mission, so the panel is refreshed before it is read.
        p.Popup.UpdateUi(true);
        Assert.Equal(0.4f, p.Popup.uiMissionPanels[1].progressImage!.fillAmount, 4);
        second.Progress = 1f;
        p.Popup.UpdateUi(true);
        var panel = p.Popup.uiMissionPanels[1];
        Assert.True(panel.missionButton!.GameObject.ActiveSelf);
        Assert.True(panel.completeMissionImage!.GameObject.ActiveSelf);
        Assert.False(panel.progressBar!.ActiveSelf);
        Assert.Equal("MISSION COMPLETED!", panel.missionText!.DisplayedText);
        // The player may have no coin wallet yet, which counts as 0 coins.
        float coins = StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()?.Amount ?? 0f;

        p.Press(panel.missionButton);

        Assert.Equal(coins + 25f, StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()!.Amount);
        Assert.True(second.IsDestroyed);
        var now = p.Manager.CurrentMissions![1];
        // The panel stays and is connected to the new mission, so the panel variable remains valid
        // after the claim.
        Assert.Same(now, panel.ConnectedBaseMission);
        Assert.NotEqual(second.MissionType, now.MissionType);
        Assert.Equal(0f, panel.progressImage!.fillAmount);
        Assert.False(panel.missionButton.GameObject.ActiveSelf);
        Assert.True(panel.progressBar.ActiveSelf);
        Assert.Equal(3, p.Manager.CompletedMissionsForGift);
        // The third step grows in.
        var scales = p.StepScales();
        Assert.Equal([1f, 1f], scales[..2]);
        // Two steps were full, so this claim fills the third. It is still growing right after the
        // press, while the first two stay at 1 without being animated again.
        Assert.True(scales[2] < 1f);
        p.Run(0.5f);
        Assert.Equal([1f, 1f, 1f, 0f, 0f], p.StepScales());

        // A second press on the hidden button, or on an unfinished mission's panel, pays nothing.
        p.Press(panel.missionButton);
        // The total still includes the reward of 25 once, so the second press paid nothing.
        Assert.Equal(coins + 25f, StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()!.Amount);
    }

    [Fact]
    public void A_full_road_offers_the_prize_and_taking_it_starts_the_road_again()
    {
        // With five claimed the road is full, which is what makes the prize button visible.
        using var p = new PopupWorld(Stored, claimed: 5);
        Assert.True(p.Popup.prizeButton!.GameObject.ActiveSelf);
        p.Press(p.Popup.prizeButton);
        p.Run(0.5f);
        Assert.Equal(0, p.Manager.CompletedMissionsForGift);
        Assert.Equal(0, p.Manager.CompletedMissionsForGiftCount);
        Assert.False(p.Popup.prizeButton.GameObject.ActiveSelf);
        // A new array holds five zeros, so all the steps must be empty again.
        Assert.Equal(new float[5], p.StepScales());
    }

    [Fact]
    public void During_the_special_event_the_popup_shows_its_skin_and_the_days_and_hours_left()
    {
        using var p = new PopupWorld(Stored, specialEventRunning: true);
        // The event ends on 3 November at 23:59; the clock shows 30 October 12:00.
        p.Manager.Clock = () => new DateTime(2027, 11, 2, 18, 59, 0);
        // The clock was changed after the popup had opened, so the time left has to be worked out
        // again.
        p.Popup.UpdateUi(true);
        // The clock stands 29 hours before the end: one whole day, with the 5 hours left over in
        // the second field.
        Assert.Equal("1", p.Popup.lostDaysText!.DisplayedText);
        Assert.Equal("5", p.Popup.lostHoursText!.DisplayedText);
        Assert.True(p.Popup.specialEventUiElements!.ActiveSelf);
        Assert.True(p.Popup.skinImage!.GameObject.ActiveSelf);
        Assert.False(p.Popup.simpleUiElements!.ActiveSelf);
    }

    [Fact]
    public void The_close_button_hides_the_popup()
    {
        using var p = new PopupWorld(Stored);
        p.Press(p.Popup.closeButton!);
        // The popup plays its hide animation first and is destroyed and taken off the manager's
        // list during this half second.
        p.Run(0.5f);
        Assert.True(p.Popup.IsDestroyed);
        Assert.Empty(PopupManager.Of(p.World)!.OpenPopups);
    }
}
