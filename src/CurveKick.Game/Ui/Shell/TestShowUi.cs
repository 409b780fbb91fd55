namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The debug component beside the interface managers: opens any one screen or popup for review,
/// on request or, when asked before the first frame, as soon as the menu has come up.
/// </summary>
public sealed class TestShowUi : Component
{
    public ScreenType testScreenType = ScreenType.Menu;
    public PopupType testPopupType = PopupType.RateUs;
    /// <summary>Open <see cref="testScreenType"/> (and <see cref="testPopupType"/>) on the first frame.</summary>
    public bool showScreenOnStart;
    public bool showPopupOnStart;

    private static readonly WorldLocal<TestShowUi> instance = new();

    public static TestShowUi? Instance => instance.Current;
    public static TestShowUi? Of(World world) => instance.Of(world);

    protected override void Awake() => instance.Set(World, this);

    // Once the menu has come up (the interface manager shows it on its first frame).
    protected override void Update()
    {
        if (!showScreenOnStart && !showPopupOnStart) return;
        if (UiManager.Of(World) is not { CurrentScreen: not null }) return;
        if (showScreenOnStart) ShowTestScreen();
        if (showPopupOnStart) ShowTestPopup();
        showScreenOnStart = showPopupOnStart = false;
    }

    protected override void OnDestroy() => instance.Release(World, this);

    /// <summary>The end screens get a reward to show; the rest nothing, as the debug component gives.</summary>
    public void ShowTestScreen()
    {
        var ui = UiManager.Of(World);
        if (ui == null) return;
        if (testScreenType is ScreenType.End or ScreenType.BonusEnd or ScreenType.ChallengeEnd)
            ui.HideCurrentAndShow(testScreenType, new EndScreenInfo { coinsCount = 40, coinMultiplier = 5 });
        else ui.SHOW_TEST_SCREEN(testScreenType);
    }

    public BasePopup? ShowTestPopup() => PopupManager.Of(World)?.SHOW_TEST_POPUP(testPopupType);
}
