using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Plays the game's interface as a player would: it looks at the screen and the popup on top and
/// taps their buttons through the pointer, only where what is drawn is the button (never calling
/// the managers): it confirms consent, rates or puts the prompt off, takes end-screen rewards,
/// sometimes asks for the revive or multiplier advert (which the service player then watches or
/// closes early), restarts, opens the settings fan now and then and starts challenges. It counts
/// the screens and popups shown.
/// </summary>
public sealed class InterfacePlayer : IDisposable
{
    /// <summary>The finger the interface is tapped with (the shots use another).</summary>
    public const int POINTER = 1;

    private readonly World world;
    private readonly Random random;
    private readonly Action<ScreenType> screenShown;
    private readonly Action<PopupType, bool> popupChanged;
    private RectTransform? pressed;
    private float pause;
    // What was decided for the screen, popup or advert on show, so one choice holds until it goes.
    private object? decidedFor;
    private int choice;
    private int attempts;
    private int menuStep;
    private int challengeTries;

    public InterfacePlayer(World world, int seed = 7)
    {
        this.world = world;
        random = new Random(seed);
        screenShown = type => Count(Screens, type.ToString());
        popupChanged = (type, shown) => { if (shown) Count(Popups, type.ToString()); };
        using var _ = world.Enter();
        UiManager.OnScreenShown += screenShown;
        PopupManager.OnPopupStateChanged += popupChanged;
    }

    /// <summary>Screens and popups shown, by type name.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> Popups { get; } = new(StringComparer.Ordinal);

    /// <summary>Another player has the finger for now (the menu visits): nothing is tapped.</summary>
    public bool Paused { get; set; }

    /// <summary>Asked on the menu: the player would open the shop now (the shop player answers the window).</summary>
    public Func<bool>? WantsShop { get; set; }

    /// <summary>Set to leave the challenge being played through its leave button when the game screen next shows it.</summary>
    public bool GiveUpChallenge { get; set; }

    /// <summary>Share of choices that take an advert (revive, multiplier) rather than pass it.</summary>
    public double AdvertRate { get; init; } = 0.4;

    /// <summary>Nothing of the interface stands between the finger and the field: a shot may be taken.</summary>
    public bool FieldIsFree
    {
        get
        {
            if (!world.Input.Enabled || pressed != null) return false;
            if (PopupManager.Of(world) is { OpenPopups.Count: > 0 }) return false;
            if (AdvertCanvas() != null) return false;
            var screen = UiManager.Of(world)?.CurrentScreen;
            return screen == null || screen.ScreenType is ScreenType.Menu or ScreenType.Game;
        }
    }

    /// <summary>One frame has passed: lifts a finger put down, or looks and taps what the player would.</summary>
    public void Tick(float dt)
    {
        if (pressed != null)
        {
            world.Input.PointerUp(POINTER, UiSystem.ScreenPointOf(pressed));
            pressed = null;
            return;
        }
        if (!world.Input.Enabled || Paused) return;
        if (pause > 0f) { pause -= dt; return; }
        // The advert network's own screen is the service player's to meet.
        if (AdvertCanvas() != null) return;
        var top = PopupManager.Of(world)?.TopPopup;
        if (top != null)
        {
            // The chest, the gift and the offers are the shop player's to answer.
            if (!ShopPlayer.IsOurs(top)) OnPopup(top);
            return;
        }
        var screen = UiManager.Of(world)?.CurrentScreen;
        if (screen is { IsShown: true, IsHiding: false }) OnScreen(screen);
    }

    // ---------- popups ----------

    private void OnPopup(BasePopup popup)
    {
        if (Decide(popup, 100)) return;
        switch (popup)
        {
            case GDPRPopup gdpr:
                Tap(gdpr.IsAccepted ? gdpr.okButton : gdpr.iAcceptButton);
                break;
            case RateUsPopup rate:
                if (choice < 50 && rate.CurrentRate == 0 && rate.starsButton.Count > 0)
                    Tap(rate.starsButton[random.Next(rate.starsButton.Count)]);
                else Tap(choice < 50 ? rate.rateButton : rate.laterButton);
                break;
            case ChallengeWelcomePopup welcome:
                Tap(choice < 80 ? welcome.startButton : welcome.closeButton);
                break;
            default:
                // A popup of its own kind: its first button that can be pressed, as a curious player would.
                Tap(FirstButton(popup.Transform));
                break;
        }
    }

    // ---------- screens ----------

    private void OnScreen(BaseScreen screen)
    {
        if (Decide(screen, 100)) return;
        switch (screen)
        {
            case MenuScreen menu:
                OnMenu(menu);
                break;
            case GameScreen game:
                if (GiveUpChallenge && Usable(game.backChallegeButton))
                {
                    GiveUpChallenge = false;
                    Tap(game.backChallegeButton);
                    break;
                }
                // A player tries a challenge a few times and may give up on it before a shot.
                if (attempts++ > 0) break;
                if (LevelManager.Of(world) is not { CurrentLevelType: LevelType.Challenge }) { challengeTries = 0; break; }
                if ((++challengeTries > 3 || choice < 30) && Usable(game.backChallegeButton))
                {
                    challengeTries = 0;
                    Tap(game.backChallegeButton);
                }
                break;
            case BonusEndScreen bonus:
                if (attempts == 0 && choice < AdvertRate * 100 && Usable(bonus.adsX5Button)) { attempts++; Tap(bonus.adsX5Button); }
                else if (Usable(bonus.nextLevelButton)) Tap(bonus.nextLevelButton);
                break;
            case ChallengeEndScreen challenge:
                if (attempts == 0 && choice < AdvertRate * 100 && Usable(challenge.claimX5Button)) { attempts++; Tap(challenge.claimX5Button); }
                else if (Usable(challenge.claimButton)) Tap(challenge.claimButton);
                else Tap(challenge.nextLevelButton);
                break;
            case EndScreen end:
                Tap(end.nextLevelButton);
                break;
            case DeadScreen dead:
                if (attempts == 0 && choice < AdvertRate * 100) { attempts++; Tap(dead.continueButton); }
                // Some wait for the countdown to run out; the rest restart once they can.
                else if (choice % 5 != 0 && Usable(dead.restartButton)) Tap(dead.restartButton);
                break;
            case RestartScreen restart:
                Tap(restart.restartButton);
                break;
            case DebugScreen debug:
                Tap(debug.closeBtn);
                break;
        }
    }

    private void OnMenu(MenuScreen menu)
    {
        if (menuStep == 2)
        {
            // The fan was opened to look at it: closed again.
            menuStep = 1;
            Tap(menu.settingsButton);
            return;
        }
        if (menuStep != 0) return;
        menuStep = 1;
        var skip = UiManager.Of(world)?.skipButton;
        if (Usable(menu.shopButton) && WantsShop?.Invoke() == true) Tap(menu.shopButton);
        else if (choice < 8 && Usable(menu.settingsButton)) { Tap(menu.settingsButton); menuStep = 2; }
        else if (choice < 30 && Usable(skip)) Tap(skip);
        else if (choice < 36 && Usable(menu.challengeButton)) Tap(menu.challengeButton);
    }

    // ---------- adverts ----------

    // The advert network's full-screen advert, when one plays (its canvas is its own).
    private Canvas? AdvertCanvas()
    {
        var canvases = UiSystem.For(world).Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsActiveAndEnabled && canvases[i].GameObject.Name == ServicePlayer.ADVERT) return canvases[i];
        return null;
    }

    // ---------- tapping ----------

    // A new thing on the screen gets a fresh choice and a player's moment to look at it.
    private bool Decide(object shown, int range)
    {
        if (ReferenceEquals(decidedFor, shown)) return false;
        decidedFor = shown;
        choice = random.Next(range);
        attempts = 0;
        menuStep = 0;
        pause = 0.3f + (float)random.NextDouble() * 0.6f;
        return true;
    }

    /// <summary>The button is on screen and takes a press.</summary>
    internal static bool Usable(Button? button) =>
        button != null && !button.IsDestroyed && button.GameObject.ActiveInHierarchy && button.IsInteractable();

    /// <summary>Puts the finger down on the button when it is what is drawn there; the finger lifts the next frame.</summary>
    private void Tap(Button? button)
    {
        if (!Usable(button) || button!.GetComponent<RectTransform>() is not { } rt) return;
        var at = UiSystem.ScreenPointOf(rt);
        var hit = UiSystem.For(world).RaycastScreen(at, out _);
        if (hit == null || !(hit.Transform == rt.Transform || hit.Transform.IsChildOf(rt.Transform))) return;
        world.Input.PointerDown(POINTER, at);
        pressed = rt;
        pause = 0.2f + (float)random.NextDouble() * 0.5f;
    }

    private static Button? FirstButton(Transform root)
    {
        var buttons = root.GameObject.GetComponentsInChildren<Button>();
        foreach (var b in buttons) if (Usable(b)) return b;
        return null;
    }

    private static void Count(SortedDictionary<string, int> counts, string name) => counts[name] = counts.GetValueOrDefault(name) + 1;

    public void Dispose()
    {
        using var _ = world.Enter();
        UiManager.OnScreenShown -= screenShown;
        PopupManager.OnPopupStateChanged -= popupChanged;
    }
}
