using CurveKick.Engine;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Desktop;

/// <summary>
/// The development flags that choose where play starts. <c>--level N</c> writes N as the completed-level
/// count into the player's store (as the debug screen's set level does), so the game goes on from there
/// in later runs too; <c>--challenge N</c> writes N as the next challenge and starts with it;
/// <c>--date</c> makes the dated special event see that day; <c>--show-map</c> opens the world map.
/// </summary>
internal static class DevelopmentStart
{
    /// <summary>Before the game scene is built (its managers may not have woken yet, the first level is not built).</summary>
    public static void BeforeScene(DesktopOptions options)
    {
        // Into the store itself: the game scene is built behind the splash, so its statistics manager
        // is not awake yet, and nothing listens for the count before the first level.
        if (options.StartLevel is { } level) Settings.Store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, StoredValues.Level(level));
        if (options.StartChallenge is { } challenge) Settings.Store.SetInt(LevelManager.LAST_COMPLETED_CHALLENGE, challenge);
    }

    /// <summary>
    /// Whether the start the options ask for exists in the content: <c>--challenge N</c> must name one
    /// of the challenges of the generator's data (the game would play the first one under the asked
    /// number instead). A generator file that cannot be read leaves no challenge to check against;
    /// the game then says so itself and plays the ordinary level.
    /// </summary>
    public static bool Check(DesktopOptions options, string contentRoot, out string error)
    {
        error = "";
        if (options.StartChallenge is not { } challenge) return true;
        int count;
        try { count = GeneratorData.Load(Path.Combine(contentRoot, "generation", GeneratorData.FileName)).challengeStages.Count; }
        catch (InvalidDataException) { return true; }
        if (challenge < count) return true;
        error = count == 0
            ? $"option '--challenge': the game has no challenge levels, so there is no challenge {challenge}"
            : $"option '--challenge' needs a challenge from 0 to {count - 1} (the game has {count}), not {challenge}";
        return false;
    }

    /// <summary>After the game scene is built, before its first frame.</summary>
    public static void AfterScene(DesktopOptions options, LevelManager manager)
    {
        if (options.StartChallenge != null) manager.startWithChallenge = true;
        // The scene may still be loading (its objects not yet awake): the component is looked for among them.
        var test = InScene<TestShowUi>(manager);
        if (test != null)
        {
            if (options.ShowScreen is { } screen) (test.testScreenType, test.showScreenOnStart) = (screen, true);
            if (options.ShowPopup is { } popup) (test.testPopupType, test.showPopupOnStart) = (popup, true);
        }
        if (options.TraceUi) Ui.UiTrace.Start(manager.World, Console.Out);
        if (options.NoInterface && test != null) manager.World.Destroy(test.GameObject);
        if (options.Buy is { } product)
        {
            void Buy()
            {
                IAPManager.OnPurchasingInitialize -= Buy;
                IAPManager.Instance?.Buy(product);
            }
            IAPManager.OnPurchasingInitialize += Buy;
        }
        // Set before the first level is composed: it asks the mission manager whether the event runs.
        if (options.Date is { } day && (MissionManager.Instance ?? InScene<MissionManager>(manager)) is { } missions)
            missions.Clock = () => day.ToDateTime(TimeOnly.FromDateTime(DateTime.Now));
        // The map opens over the first level once it is built: the map hides the game's camera while
        // it stands, and a camera hidden before that level came would never have moved to its ball.
        if (options.ShowMap)
        {
            void Open(List<Stage> stages)
            {
                LevelManager.OnLevelCreated -= Open;
                manager.World.Defer(manager.CreateMap);
            }
            LevelManager.OnLevelCreated += Open;
        }
    }

    /// <summary>A component on one of the scene's root objects, awake or not (a scene loading behind the splash wakes later).</summary>
    private static T? InScene<T>(LevelManager manager) where T : Component =>
        manager.GameObject.Scene?.RootObjects.Select(r => r.GetComponent<T>()).FirstOrDefault(c => c != null);
}
