namespace CurveKick.Game.Ui.Shell;

/// <summary>The debug component beside the interface managers: opens any one screen or popup for review.</summary>
public sealed class TestShowUi : Component
{
    public ScreenType testScreenType = ScreenType.Menu;
    public PopupType testPopupType = PopupType.RateUs;

    private static readonly WorldLocal<TestShowUi> instance = new();

    public static TestShowUi? Instance => instance.Current;

    protected override void Awake() => instance.Set(World, this);

    protected override void OnDestroy() => instance.Release(World, this);

    public void ShowTestScreen() => UiManager.Of(World)?.SHOW_TEST_SCREEN(testScreenType);

    public BasePopup? ShowTestPopup() => PopupManager.Of(World)?.SHOW_TEST_POPUP(testPopupType);
}
