using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>
/// One worker's world with one stage template: each trial builds a fresh copy of the stage and the
/// ball, kicks the ball along a curve and steps the world until the shot is decided the way the
/// level decides it — a goal, a stop, out of play, or the five-second check — or until the ball
/// clearly cannot score any more. On an aim-shoot stage the shot wins by hitting the disc to hit,
/// on a human-shoot stage by knocking down a marked human; their goals (if any) do not count.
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
    private readonly List<Ragdoll> marked = new();
    private readonly Action<Vector3> onGoal;
    private readonly Action onWin;
    private readonly Action onStopped;
    private TargetCircle? disc;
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
        onWin = () => scored = true;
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
            marked.Clear();
            disc = null;
            mouths.Clear();
            ball.BallPhysics.OnBallStopped += onStopped;
            scored = stopped = false;

            int settle = (int)MathF.Ceiling(settleSeconds / Step);
            for (int i = 0; i < settle; i++) world.Tick(Step);
            if (settle == 0) world.Tick(0f); // the stage starts (an aim stage shows its first disc)
            Arm(stageObject, stage);
            ball.Shot(curve);
            return Fly(ball);
        }
        finally
        {
            foreach (var g in goals) g.OnGoal -= onGoal;
            foreach (var h in marked) h.OnRagdollEnable -= onWin;
            if (disc != null) disc.OnTargetCollision -= onWin;
            ball.BallPhysics.OnBallStopped -= onStopped;
            world.DestroyImmediate(ball.GameObject);
            world.DestroyImmediate(stageObject);
            world.Tick(0f);
        }
    }

    /// <summary>Listens for what wins on this stage and gathers the volumes the ball has to reach.</summary>
    private void Arm(GameObject stageObject, Stage stage)
    {
        switch (stage)
        {
            case AimShootChallenge aim:
                int index = options.TargetIndex ?? 0;
                if (index < 0 || index >= aim.targetList.Count)
                    throw new InvalidOperationException($"The stage has {aim.targetList.Count} target discs; disc {index} cannot be aimed at.");
                // The discs before it were hit by earlier shots: hidden, as the stage leaves them.
                foreach (var t in aim.targetList) t.Hide();
                disc = aim.targetList[index];
                disc.Show();
                disc.OnTargetCollision += onWin;
                if (disc.collider != null) mouths.Add(disc.collider);
                break;
            case HumanShootChallenge humans:
                if (options.TargetIndex is { } only && (only < 0 || only >= humans.humanList.Count))
                    throw new InvalidOperationException($"The stage has {humans.humanList.Count} marked humans; human {only} cannot be aimed at.");
                for (int i = 0; i < humans.humanList.Count; i++)
                {
                    var h = humans.humanList[i];
                    if (h == null) continue;
                    if (options.TargetIndex is { } k && k != i)
                    {
                        // The ones before it were knocked down by earlier shots: off the field, so they block nothing.
                        if (i < k) h.GameObject.SetActive(false);
                        continue;
                    }
                    marked.Add(h);
                    h.OnRagdollEnable += onWin;
                    h.GameObject.GetComponentsInChildren(colliders);
                    mouths.AddRange(colliders);
                    colliders.Clear();
                }
                break;
            default:
                stageObject.GetComponentsInChildren(goals);
                foreach (var g in goals)
                {
                    g.OnGoal += onGoal;
                    g.GameObject.GetComponentsInChildren(colliders);
                    foreach (var c in colliders) if (c.IsTrigger) mouths.Add(c);
                    colliders.Clear();
                }
                break;
        }
    }

    private TrialOutcome Fly(Ball ball)
    {
        var physics = ball.BallPhysics;
        var body = physics.MainRigidbody;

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
    /// The free ball cannot reach any goal mouth (or disc, or marked human): it is past all of them and
    /// moving on, or damping alone stops it (from speed v within v / damping units) before it gets to
    /// the nearest one.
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
