using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Front end of the ball: starts shots, puts the ball on stages and owns its trail. The scene
/// object also carries the <see cref="Gameplay.BallPhysics"/> that moves it.
/// </summary>
public sealed class Ball : Component
{
    private BallPhysics? ballPhysics;

    public event Action<Stage>? OnBallOnNewStage;

    /// <summary>The ball's mover on the same scene object.</summary>
    public BallPhysics BallPhysics =>
        ballPhysics ??= GetComponent<BallPhysics>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no BallPhysics.");
}
