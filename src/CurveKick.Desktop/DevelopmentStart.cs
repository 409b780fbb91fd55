using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;

namespace CurveKick.Desktop;

/// <summary>
/// The development flags that choose where play starts. <c>--level N</c> writes N as the completed-level
/// count into the player's store (as the debug screen's set level does), so the game goes on from there
/// in later runs too; <c>--challenge N</c> writes N as the next challenge and starts with it;
/// <c>--date</c> makes the dated special event see that day.
/// </summary>
internal static class DevelopmentStart
{
    /// <summary>Before the game scene is built (the statistics exist, the first level is not built yet).</summary>
    public static void BeforeScene(DesktopOptions options)
    {
        if (options.StartLevel is { } level) StatisticsManager.Instance.LastCompletedLevel = level;
        if (options.StartChallenge is { } challenge) Settings.Store.SetInt(LevelManager.LAST_COMPLETED_CHALLENGE, challenge);
    }

    /// <summary>After the game scene is built, before its first frame.</summary>
    public static void AfterScene(DesktopOptions options, LevelManager manager)
    {
        if (options.StartChallenge != null) manager.startWithChallenge = true;
        if (options.Date is { } day && MissionManager.Instance is { } missions)
            missions.Clock = () => day.ToDateTime(TimeOnly.FromDateTime(DateTime.Now));
    }
}
