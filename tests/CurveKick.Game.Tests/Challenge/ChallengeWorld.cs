using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Stages;

namespace CurveKick.Game.Tests.Challenge;

/// <summary>
/// A stage scene (<see cref="StageWorld"/>) with a ground on the curve's pass-through layer and a real
/// ball, for bonus and challenge stages built in code. It stands in for the level where these stages
/// need one: the ball is put on a stage (and back on it when a stage asks); the stages' class-wide
/// events are written to <see cref="StageWorld.Events"/>.
/// </summary>
internal sealed class ChallengeWorld : IDisposable
{
    public const int GroundLayer = 8;
    /// <summary>Goal line of a stage's goal, from the stage's origin; the ball lies at z = 1.</summary>
    public const float GoalZ = 12f;

    public ChallengeWorld(LevelType levelType)
    {
        W = new StageWorld();
        W.SetLevelType(levelType);
        var ground = new GameObject(World, "Ground", W.Scene) { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 50f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        Ball = AddBall();

        BonusStage.OnNeedResetLevel += PutBack;
        ChallengeStage.OnNeedResetLevel += PutBack;
    }

    public StageWorld W { get; }
    public World World => W.World;
    public List<string> Events => W.Events;
    public Ball Ball { get; }
    public List<Stage> Stages { get; } = new();

    /// <summary>
    /// A stage of kind <typeparamref name="T"/> with its origin at z = <paramref name="z"/>: a ground
    /// plane, the ball's spot at z + 1 and one goal at z + <see cref="GoalZ"/>. <paramref name="setup"/>
    /// runs before the stage wakes (for the kind's lists and numbers).
    /// </summary>
    public T AddStage<T>(string name, float z = 0f, Action<T, GameObject>? setup = null) where T : Stage, new()
    {
        var root = new GameObject(World, name, W.Scene);
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 0f, z);
        var stage = root.AddComponent<T>();
        var plane = W.Child(root, "Plane", new Vector3(0f, 0f, 15f));
        stage.planeRenderer = plane.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Plane(20f, 30f));
        stage.planeMesh = stage.planeRenderer;
        stage.ballPositionTransform = W.Child(root, "BallPosition", new Vector3(0f, 0f, 1f)).Transform;
        stage.footballGoals.Add(W.Kits.BuildGoal(root.Transform, new Vector3(0f, 0f, GoalZ)));
        setup?.Invoke(stage, root);
        root.SetActive(true);
        stage.SetBall(Ball);
        Stages.Add(stage);
        return stage;
    }

    /// <summary>Puts the ball on <paramref name="stage"/>, ready for a shot.</summary>
    public void Place(Stage stage) => Ball.SetBallOnNewStage(stage, false);

    /// <summary>Kicks straight at the goal of the stage the ball lies on.</summary>
    public void ShootAtGoal() => Ball.Shot(new BezieCurve(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, GoalZ + 1.3f - 1f), 0.3f));

    /// <summary>Kicks well wide of the goal, low; the ball rolls out on the ground.</summary>
    public void ShootWide() => Ball.Shot(new BezieCurve(new Vector3(4f, 0f, 3f), new Vector3(9f, 0f, 6f), 0.1f));

    /// <summary>Plays the shot just kicked until the ball reports a stop or lies ready again, at most ten seconds.</summary>
    public void PlayOut()
    {
        int stops = this.stops;
        for (int i = 0; i < 600; i++)
        {
            World.Tick(1f / 60f);
            if (this.stops > stops || Ball.BallPhysics.CurrentBallState == BallState.PrepareShot) return;
        }
        throw new TimeoutException("the ball is still in play");
    }

    private int stops;

    private Ball AddBall()
    {
        var go = new GameObject(World, "Ball", W.Scene) { Tag = FootballGoal.BALL_TAG };
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.LinearDamping = 1.5f;
        body.AngularDamping = 1.5f;
        go.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        go.AddComponent<BallPhysics>(p =>
        {
            p.bezieLayer = GroundLayer;
            p.startBallOffset = new Vector3(0f, 0.26f, 0f);
        });
        var ball = go.AddComponent<Ball>();
        go.SetActive(true);
        ball.BallPhysics.OnBallStopped += () => stops++;
        return ball;
    }

    private void PutBack(Stage stage)
    {
        Events.Add("reset:" + stage.GameObject.Name);
        Place(stage);
    }


    public void Dispose() => W.Dispose();
}

/// <summary>A human that falls when told to, as a hit ragdoll does.</summary>
internal sealed class TestRagdoll : Ragdoll
{
    public void Fall()
    {
        IsRagdollEnabled = true;
        RaiseRagdollEnabled();
    }
}
