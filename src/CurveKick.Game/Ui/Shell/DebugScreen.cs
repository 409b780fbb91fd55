/*
 * Wires each developer button to the profile, the level manager, the popups or an event. Start
 * attaches the handlers, and each reads its input field only when pressed, so edits count up to
 * that moment. Level changes, added keys and closing are announced as events for other code to act
 * on. Handlers that touch the profile do nothing while there is no StatisticsManager.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The developer panel (development builds: three fingers on the screen, or F3): set the level,
/// add coins or a key, start a challenge, open any popup, reset the saved game, open every skin.
/// </summary>
public sealed class DebugScreen : BaseScreen
{
    /// <summary>Play from this completed-level count.</summary>
    public static event Action<int>? OnSetLevel { add => onSetLevel.Add(value); remove => onSetLevel.Remove(value); }
    private static readonly WorldEvent<Action<int>> onSetLevel = new();
    public static event Action? OnAddKey { add => onAddKey.Add(value); remove => onAddKey.Remove(value); }
    private static readonly WorldEvent<Action> onAddKey = new();
    public static event Action? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }
    private static readonly WorldEvent<Action> onClose = new();

    public Button? closeBtn;
    public Button? setLevelBtn;
    public Button? resetBtn;
    public Button? showTestPopupButton;
    public Button? addKeyButton;
    public Button? addCoinButton;
    public Button? challengeButton;
    public InputField? levelNomber;
    public InputField? coinAmount;
    public InputField? challengeNumber;
    public Dropdown? testPopupDropDown;
    public Toggle? isAllOpen;

    /// <summary>Back closes the panel as its close button does.</summary>
    public override bool Back()
    {
        // Returns false when the close button is missing or can't be pressed, which leaves Back
        // unhandled.
        if (closeBtn == null || !closeBtn.IsInteractable()) return false;
        closeBtn.onClick.Invoke();
        return true;
    }

    protected override void Start()
    {
        var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
        // Shows the stored setting without triggering the toggle's change notification.
        if (isAllOpen != null) isAllOpen.SetIsOnWithoutNotify(stats?.IsAllCharacterOpen ?? false);
        closeBtn?.onClick.AddListener(() =>
        {
            // The toggle takes effect only here, on closing; flipping it changes nothing until
            // then.
            if (StatisticsManager.HasInstance && isAllOpen != null) StatisticsManager.Instance.IsAllCharacterOpen = isAllOpen.IsOn;
            onClose.In(World)?.Invoke();
        });
        addCoinButton?.onClick.AddListener(() =>
        {
            int coins = coinAmount?.IntValue() ?? 0;
            if (coins != 0 && StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(coins);
        });
        challengeButton?.onClick.AddListener(() =>
        {
            // Negative input becomes 0. The number is set before the popup opens, because the
            // popup reads its challenge from LevelManager when it starts.
            int number = Math.Max(0, challengeNumber?.IntValue() ?? 0);
            LevelManager.Of(World)?.SetDebugChallengeNumber(number);
            PopupManager.Of(World)?.ShowChallengeWelcomePopup();
        });
        addKeyButton?.onClick.AddListener(() =>
        {
            if (!StatisticsManager.HasInstance) return;
            var profile = StatisticsManager.Instance.UserProfileModel;
            // Refuses a key once the wallet holds more than 2: at 2 the press gives a third, at 3
            // it does nothing and raises no event.
            if ((profile.GetWallet<KeyCurrency>()?.Amount ?? 0f) > 2f) return;
            profile.UpdateWallet<KeyCurrency>(1);
            onAddKey.In(World)?.Invoke();
        });
        setLevelBtn?.onClick.AddListener(() =>
        {
            int number = levelNomber?.IntValue(1) ?? 1;
            // Turns the level to play, counted from 1, into a count of completed levels: 5 becomes
            // 4, and 1, 0 or less become 0. Without an input field it is level 1.
            onSetLevel.In(World)?.Invoke(Math.Max(0, number - 1));
        });
        resetBtn?.onClick.AddListener(() =>
        {
            // Clears the stored settings before announcing level 0, so listeners react to the
            // emptied store.
            Settings.Store.DeleteAll();
            onSetLevel.In(World)?.Invoke(0);
        });
        if (testPopupDropDown != null)
        {
            var names = new List<string>();
            // Lists the popup types from GameKey to Offer inclusive, in numeric order. The button
            // below casts the chosen index straight to PopupType, so name and popup match only
            // while GameKey is 0.
            for (int i = (int)PopupType.GameKey; i <= (int)PopupType.Offer; i++) names.Add(((PopupType)i).ToString());
            testPopupDropDown.SetOptions(names);
        }
        showTestPopupButton?.onClick.AddListener(() =>
        {
            var type = (PopupType)(testPopupDropDown?.Value ?? 0);
            // Prefers the TestShowUi instance when there is one, storing the type on it before the
            // call; otherwise PopupManager opens the popup itself.
            if (TestShowUi.Instance is { } test)
            {
                test.testPopupType = type;
                test.ShowTestPopup();
            }
            else PopupManager.Of(World)?.SHOW_TEST_POPUP(type);
        });
    }
}
