using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Obstacles;

/// <summary>
/// A live scene for obstacles: frames of exactly one physics step, balls that are real rigid
/// bodies with <see cref="Ball"/> and <see cref="BallPhysics"/>, and the strike reports recorded
/// with the time they came. Dispose it to destroy everything (which removes all subscriptions).
/// </summary>
internal sealed class ObstacleScene : GameTestWorld
{
    public const float Step = GameTime.DefaultFixedDeltaTime;
    public const float BallRadius = 0.25f;


    public ObstacleScene()
    {
        CollisionObstracle.OnCollisionWithObstracle += Record;
    }

    public List<(ObstracleType Type, float Time)> Strikes { get; } = new();
    public EffectLibrary Effects => EffectLibrary.For(World);

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int steps) => World.Run(steps, Step);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A ball flying with <paramref name="velocity"/>; without gravity unless asked, so strikes are exact.</summary>
    public Rigidbody Ball(Vector3 position, Vector3 velocity, bool gravity = false, float radius = BallRadius)
    {
        Rigidbody body = null!;
        Build("Ball", position, go =>
        {
            go.Tag = "ball";
            body = go.AddComponent<Rigidbody>(rb => { rb.Mass = 0.45f; rb.UseGravity = gravity; rb.Velocity = velocity; });
            go.AddComponent<SphereCollider>(c => c.Radius = radius);
            go.AddComponent<BallPhysics>();
            go.AddComponent<Ball>();
        });
        // A ball lies kinematic until kicked: set it free as a kick would, then give it its speed.
        body.GetComponent<BallPhysics>()!.CurrentBallState = BallState.FreePhysics;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>Sends a ball again: back to <paramref name="position"/> with <paramref name="velocity"/>.</summary>
    public static void Relaunch(Rigidbody ball, Vector3 position, Vector3 velocity)
    {
        var physics = ball.GetComponent<BallPhysics>();
        if (physics != null) physics.CurrentBallState = BallState.FreePhysics;
        ball.Position = position;
        ball.Velocity = velocity;
    }

    /// <summary>A static box collider, e.g. a wall, with components added by <paramref name="setup"/>.</summary>
    public GameObject Wall(Vector3 position, Vector3 size, Action<GameObject>? setup = null) =>
        Build("Wall", position, go =>
        {
            go.AddComponent<BoxCollider>(b => b.Size = size);
            setup?.Invoke(go);
        });

    public PoolManager AddPool() => Build("Pool", Vector3.Zero, go => go.AddComponent<PoolManager>()).GetComponent<PoolManager>()!;

    public GameObject Kit(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null) =>
        KitBuilder.Build(World, KitData.Load(World, name), Effects, position, rotation, parent, Scene);

    private void Record(ObstracleType type) => Strikes.Add((type, (float)World.Time.Time));
}
