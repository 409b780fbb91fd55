using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Solver;

/// <summary>
/// One worker's world with one stage template: each trial builds a fresh copy of the stage and the
/// ball, kicks the ball along a curve and steps the world until the shot is decided the way the
/// level decides it — a goal, a stop, out of play, or the five-second check — or until the ball
/// clearly cannot score any more.
/// </summary>
internal sealed class StageTrial : IDisposable
{
    private const float Step = GameTime.DefaultFixedDeltaTime;
    /// <summary>A ball this far past the farthest goal, moving on, is not coming back.</summary>
    private const float PastGoalMargin = 2.5f;
    /// <summary>Slack on how far a free ball can still roll before its damping stops it (goals may move towards it).</summary>
    private const float ReachMargin = 3f;

    private readonly World world;

    private readonly GameObject stagePrototype;
    private readonly Ball ballPrototype;
    private readonly SolverOptions options;
    private readonly List<FootballGoal> goals = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> mouths = new();
    private readonly Action<Vector3> onGoal;
    private readonly Action onStopped;
    private bool scored, stopped;

    public StageTrial(string templatePath, SolverOptions options, int seed)
    {
        this.options = options;
        world = new World(new WorldOptions { Seed = seed, ContentRoot = options.ContentRoot, RethrowExceptions = true });
        world.Scenes.Create("solver");
        stagePrototype = options.StagePrototype?.Invoke(world) ?? StageFactory.For(world).Prototype(templatePath);
        if (stagePrototype.GetComponent<Stage>() == null) throw new InvalidDataException($"'{templatePath}' has no Stage on its root.");
        var ballTemplate = options.BallTemplate ?? throw new InvalidOperationException("The solver needs a ball template.");
        ballPrototype = ballTemplate(world);
        onGoal = _ => scored = true;
        onStopped = () => stopped = true;
    }

    /// <summary>Plays one shot along <paramref name="curve"/> on a fresh copy of the stage, kicked <paramref name="settleSeconds"/> after the stage appeared.</summary>
    public TrialOutcome Run(BezieCurve curve, int seed, float settleSeconds)
    {
        world.Random.Reseed(seed);
        var stageObject = world.Instantiate(stagePrototype);
        var stage = stageObject.GetComponent<Stage>()!;
        var ball = world.Instantiate(ballPrototype);
        try
        {
            stage.SetBall(ball);
            ball.SetBallOnNewStage(stage, false);
            goals.Clear();
            stageObject.GetComponentsInChildren(goals);
            foreach (var g in goals) g.OnGoal += onGoal;
            ball.BallPhysics.OnBallStopped += onStopped;
            scored = stopped = false;

            int settle = (int)MathF.Ceiling(settleSeconds / Step);
            for (int i = 0; i < settle; i++) world.Tick(Step);
            ball.Shot(curve);
            return Fly(ball);
        }
        finally
        {
            foreach (var g in goals) g.OnGoal -= onGoal;
            ball.BallPhysics.OnBallStopped -= onStopped;
            world.DestroyImmediate(ball.GameObject);
            world.DestroyImmediate(stageObject);
            world.Tick(0f);
        }
    }

    private TrialOutcome Fly(Ball ball)
    {
        var physics = ball.BallPhysics;
        var body = physics.MainRigidbody;
        mouths.Clear();
        foreach (var g in goals)
        {
            g.GameObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders) if (c.IsTrigger) mouths.Add(c);
            colliders.Clear();
        }

        int steps = (int)MathF.Ceiling(options.CheckSeconds / Step);
        for (int i = 0; i < steps; i++)
        {
            world.Tick(Step);
            if (scored) return TrialOutcome.Goal;
            if (stopped) return TrialOutcome.Stopped;
            var p = ball.Transform.Position;
            if (p.Y < options.MinY || p.X < options.MinX || p.X > options.MaxX) return TrialOutcome.OutOfPlay;
            if (physics.CurrentBallState == BallState.FreePhysics && body != null && IsHopeless(p, body.Velocity, body.LinearDamping))
                return TrialOutcome.Hopeless;
        }
        return TrialOutcome.TimedOut;
    }

    /// <summary>
    /// The free ball cannot reach any goal mouth: it is past all of them and moving on, or damping
    /// alone stops it (from speed v within v / damping units) before it gets to the nearest one.
    /// </summary>
    private bool IsHopeless(Vector3 p, Vector3 v, float damping)
    {
        if (mouths.Count == 0) return true;
        float nearest = float.PositiveInfinity, farthest = float.NegativeInfinity;
        foreach (var mouth in mouths)
        {
            var b = mouth.Bounds;
            farthest = MathF.Max(farthest, b.Max.Z);
            float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
            float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
            nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
        }
        if (p.Z > farthest + PastGoalMargin && v.Z >= 0f) return true;
        if (damping <= 0f) return false;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return speed / damping + ReachMargin < nearest;
    }

    public void Dispose() => world.Dispose();
}
