using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The level being played: its stages, ball and footballer. This part holds the events the camera
/// follows.
/// </summary>
public partial class Level : Component
{
    /// <summary>The ball has been put on the next stage (or a stage was reset) and waits for a shot.</summary>
    public static event Action? OnNextStageReady;

    /// <summary>A ball was built for the level.</summary>
    public static event Action<Ball>? OnBallCreated;

    internal static void RaiseNextStageReady() => OnNextStageReady?.Invoke();

    internal static void RaiseBallCreated(Ball ball) => OnBallCreated?.Invoke(ball);
}
