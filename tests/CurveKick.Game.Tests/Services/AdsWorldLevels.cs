using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Services;

/// <summary>The level events the advert tests raise in an <see cref="AdsWorld"/>.</summary>
internal static class AdsWorldLevels
{
    /// <summary>An ordinary level was completed (the count goes up first, as the level manager does).</summary>
    public static void CompleteLevel(this AdsWorld w)
    {
        w.Stats.LastCompletedLevel += 1;
        LevelManager.RaiseLevelCompleted(LevelType.Game);
    }

    public static void CreateLevel(this AdsWorld w) => w.Levels.RaiseLevelCreated(new List<Stage>());
}
