/*
 * Shows mission progress and passes the player's claims on to the world's MissionManager, which
 * holds all the mission state. Awake connects the panels' shared event and the two buttons, and
 * OnDestroy disconnects them. Opening the window, claiming a mission and taking the prize all end
 * in UpdateUi, which redraws everything from the manager, so the manager must be changed before
 * that call.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Missions;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Ui.Missions;

/// <summary>
/// The missions window from the menu: the three running missions, the prize road of the missions
/// claimed since the last prize with its prize button when full, and the prize itself — the gift,
/// or during the special event its skin with the days and hours it still runs.
/// </summary>
public sealed class MissionPopup : BasePopup
{
    public Button? closeButton;
    public Button? prizeButton;
    public List<UiMissionPanel> uiMissionPanels = new();
    public List<MissionStageElement> completedMissionsStages = new();
    public GameObject? specialEventUiElements;
    public GameObject? simpleUiElements;
    public Image? skinImage;
    public Text? lostDaysText;
    public Text? lostHoursText;

    /// <summary>
    /// Set in Awake; OnDestroy skips a button whose handler is still null.
    /// </summary>
    private Action<UiMissionPanel>? claimedHandler;
    private Action? closeHandler, prizeHandler, prizeTakenHandler;

    protected override void Awake()
    {
        base.Awake();
        claimedHandler = HandleMissionClaimed;
        closeHandler = Hide;
        prizeHandler = ShowPrize;
        prizeTakenHandler = PrizeTaken;
        // The event belongs to the type, not to one panel, so it would keep this popup referenced
        // after its destruction if OnDestroy did not unsubscribe.
        UiMissionPanel.OnMissionCompleted += claimedHandler;
        closeButton?.onClick.AddListener(closeHandler);
        prizeButton?.onClick.AddListener(prizeHandler);
    }

    protected override void OnDestroy()
    {
        UiMissionPanel.OnMissionCompleted -= claimedHandler;
        if (closeHandler != null) closeButton?.onClick.RemoveListener(closeHandler);
        if (prizeHandler != null) prizeButton?.onClick.RemoveListener(prizeHandler);
        base.OnDestroy();
    }

    public override void Show(object? info, Action? hidedCallback)
    {
        base.Show(info, hidedCallback);
        // Opening the window counts as having seen the alert.
        if (MissionManager.Of(World) is { } missions) missions.IsAlertForMissionCompletedAvailable = false;
        UpdateUi(true);
    }

    private void HandleMissionClaimed(UiMissionPanel panel)
    {
        if (panel.ConnectedBaseMission is { } mission && MissionManager.Of(World) is { } missions) missions.CompleteMission(mission);
        UpdateUi(false);
    }

    private void ShowPrize()
    {
        var missions = MissionManager.Of(World);
        if (missions == null || !missions.IsGiftReady) return;
        // Hidden before the prize opens, so it cannot be pressed again meanwhile; the refresh in
        // PrizeTaken sets it again from IsGiftReady.
        prizeButton?.GameObject.SetActive(false);
        missions.ShowPrize(prizeTakenHandler);
    }

    private void PrizeTaken()
    {
        // The reset must happen even if the window was destroyed while the prize was showing; only
        // the redraw depends on it still existing.
        MissionManager.Of(World)?.ResetCompletedMissionsForGift();
        if (!IsDestroyed) UpdateUi(false);
    }

    /// <summary>Shows the road, the missions, the prize button and the prize; without animations when <paramref name="isImmediately"/>.</summary>
    public void UpdateUi(bool isImmediately)
    {
        var missions = MissionManager.Of(World);
        if (missions == null) return;
        // Capped at the length of the road: with 5 elements, 7 claimed missions fill all 5, while
        // 2 fill the first two and empty the rest.
        int claimed = Math.Min(missions.CompletedMissionsForGift, completedMissionsStages.Count);
        for (int i = 0; i < completedMissionsStages.Count; i++)
            completedMissionsStages[i]?.Fill(i < claimed ? FillType.Full : FillType.None, isImmediately);

        var running = missions.CurrentMissions;
        for (int j = 0; j < uiMissionPanels.Count; j++)
        {
            var panel = uiMissionPanels[j];
            if (panel == null) continue;
            // Panels pair with missions by index. With 3 panels and 2 missions the third is
            // hidden, as is one whose mission is destroyed.
            bool has = running != null && j < running.Count && running[j] is { IsDestroyed: false };
            panel.GameObject.SetActive(has);
            if (has) panel.UpdateMission(running![j]);
        }

        prizeButton?.GameObject.SetActive(missions.IsGiftReady);

        var reward = missions.GetMissionRewardInfo();
        if (!reward.isGift)
        {
            if (skinImage != null && reward.good is { Icon.Length: > 0 } good) skinImage.sprite = good.Icon;
            var left = reward.endDateTime - missions.Clock();
            // An event already past its end shows 0 days and 0 hours instead of negative numbers.
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            lostDaysText?.SetNumber(left.Days);
            // Hours is what remains after whole days, 0 to 23: 50 hours left shows as 2 days and 2
            // hours.
            lostHoursText?.SetNumber(left.Hours);
        }
        skinImage?.GameObject.SetActive(!reward.isGift);
        specialEventUiElements?.SetActive(!reward.isGift);
        simpleUiElements?.SetActive(reward.isGift);
    }
}
