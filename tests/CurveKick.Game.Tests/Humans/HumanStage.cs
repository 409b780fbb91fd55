using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Humans;

/// <summary>
/// A stage over the bundled content: ground with its top at y = 0, a level manager showing a
/// scenery, optionally the profile services (for skin changes), and helpers that place the actor
/// templates and shoot balls. Runs on real physics through the real loop.
/// </summary>
internal sealed class HumanStage : GameTestWorld
{
    public const float Frame = 1f / 60f;

    public HumanStage(StageType scenery = StageType.Field, bool profile = false)
    {
        if (profile) AddServices(analytics: Array.Empty<Platform.IAnalyticsSink>(), statistics: true);
        LevelManager = new GameObject(World, "LevelManager").AddComponent<LevelManager>();
        LevelManager.currentStagesType = scenery;
        var ground = new GameObject(World, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    public LevelManager LevelManager { get; }

    /// <summary>A copy of an actor template ("defender", "goalkeeper", "footballer") at a place; <paramref name="setup"/> runs before it first activates.</summary>
    public T Actor<T>(string name, Vector3 position, float yaw = 180f, Action<T>? setup = null) where T : Component
    {
        var go = World.Resources.Instantiate("templates/actors/" + name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var component = go.GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");
        setup?.Invoke(component);
        return component;
    }

    public Enemy Defender(Vector3 position, float yaw = 180f, Action<Enemy>? setup = null) => Actor("defender", position, yaw, setup);

    /// <summary>A ball of the default skin at <paramref name="position"/> flying with <paramref name="velocity"/>.</summary>
    public Rigidbody Ball(Vector3 position, Vector3 velocity)
    {
        var go = World.Resources.Instantiate("templates/balls/default_ball");
        go.Transform.Position = position;
        // Set free, as a kick that reached an obstacle hands the ball to the physics.
        go.GetComponent<BallPhysics>()!.CurrentBallState = BallState.FreePhysics;
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>
    /// A ball thrown from <paramref name="distance"/> away so that, falling on its way, it reaches
    /// <paramref name="target"/> moving as <paramref name="velocity"/> plus what it gained falling.
    /// </summary>
    public Rigidbody Shoot(Vector3 target, Vector3 velocity, float distance = 1.2f)
    {
        float t = distance / velocity.Length();
        var lift = new Vector3(0, 0.5f * -World.Physics.Gravity.Y * t, 0);
        return Ball(target - velocity * t - lift * t, velocity + lift);
    }

    public void Run(float seconds) => World.RunFor(seconds, Frame);
}
