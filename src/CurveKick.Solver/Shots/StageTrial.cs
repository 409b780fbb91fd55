using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>
/// One worker's world with one stage template, run as the game runs it: frames of 1/60 s with
/// physics steps of the world's fixed length, the stage at its place in a level on one merged
/// ground, the ball put on its anchor when the stage is built, and the kick at a given stage age
/// counted in physics steps (the movers' timing). Each trial builds a fresh copy of the stage and the
/// ball, kicks the ball along a curve and plays frames until the shot is decided the way the level
/// decides it — a goal, a stop, out of play, or the five-second check — or until the ball clearly
/// cannot score any more. On an aim-shoot stage the shot wins by hitting the disc to hit, on a
/// human-shoot stage by knocking down a marked human; their goals (if any) do not count.
/// </summary>
internal sealed class StageTrial : IDisposable
{
    /// <summary>A ball this far past the farthest goal, moving on, is not coming back.</summary>
    private const float PastGoalMargin = 2.5f;
    /// <summary>Slack on how far a free ball can still roll before its damping stops it (goals may move towards it).</summary>
    private const float ReachMargin = 3f;

    private readonly World world;
    private readonly float frame;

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
    private BoxCollider? ground;
    private TargetCircle? disc;
    private bool scored, stopped;

    /// <summary>Called with every trial's ball before it is kicked (tests follow its flight).</summary>
    internal Action<Ball>? OnBall { get; set; }

    public StageTrial(string templatePath, SolverOptions options, int seed)
    {
        this.options = options;
        frame = options.FrameSeconds > 0f ? options.FrameSeconds : 1f / 60f;
        world = new World(new WorldOptions { Seed = seed, ContentRoot = options.ContentRoot, RethrowExceptions = true });
        using var current = world.Enter();
        world.Scenes.Create("solver");
        stagePrototype = options.StagePrototype?.Invoke(world) ?? StageFactory.For(world).Prototype(templatePath);
        if (stagePrototype.GetComponent<Stage>() == null) throw new InvalidDataException($"'{templatePath}' has no Stage on its root.");
        var ballTemplate = options.BallTemplate ?? throw new InvalidOperationException("The solver needs a ball template.");
        ballPrototype = ballTemplate(world);
        onGoal = _ => scored = true;
        onWin = () => scored = true;
        onStopped = () => stopped = true;
    }

    /// <summary>
    /// Plays one shot along <paramref name="curve"/> on a fresh copy of the stage, kicked when the
    /// stage is <paramref name="kickStep"/> physics steps old; <paramref name="seed"/> seeds the world's
    /// randomness (the humans' dances, the ball's spin) for this shot.
    /// </summary>
    public TrialOutcome Run(BezieCurve curve, int seed, int kickStep)
    {
        // The trial drives its world from outside the world's own frame.
        using var current = world.Enter();
        AlignFrames();
        world.Random.Reseed(seed);
        var stageObject = world.Instantiate(stagePrototype);
        stageObject.Transform.Position = new Vector3(0f, 0f, options.StageZ);
        var stage = stageObject.GetComponent<Stage>()!;
        LayGround(stage);
        var ball = world.Instantiate(ballPrototype);
        try
        {
            OnBall?.Invoke(ball);
            stage.SetBall(ball);
            ball.SetBallOnNewStage(stage, false);
            goals.Clear();
            marked.Clear();
            disc = null;
            mouths.Clear();
            ball.BallPhysics.OnBallStopped += onStopped;
            scored = stopped = false;

            // The stage runs until the kick (or at least starts: an aim stage shows its first disc).
            long built = world.Time.FixedStepCount;
            if (kickStep <= 0) world.Tick(0f);
            while (world.Time.FixedStepCount - built < kickStep) world.Tick(frame);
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

    /// <summary>
    /// Brings the frames to the same place among the physics steps before every stage is built (the
    /// frame after one that ran no step), so that a trial plays the same whatever ran before it.
    /// </summary>
    private void AlignFrames()
    {
        for (int i = 0; i < 12; i++)
        {
            long before = world.Time.FixedStepCount;
            world.Tick(frame);
            if (world.Time.FixedStepCount == before) return;
        }
    }

    /// <summary>
    /// The level's merged ground under the stage, as the generator lays it: one box from the stage
    /// before to one plane past this one, with the generator's surface; the stage's own plane is hidden.
    /// </summary>
    private void LayGround(Stage stage)
    {
        if (ground == null && stage.planeRenderer is { Mesh: { } mesh } plane)
            ground = BuildGround(mesh, plane.Transform.LocalToWorldMatrix);
        if (stage.planeMesh != null) stage.planeMesh.GameObject.SetActive(false);
    }

    private BoxCollider BuildGround(Mesh plane, Matrix4x4 toWorld)
    {
        var (lo, hi) = plane.Bounds();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), toWorld);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        float length = max.Z - min.Z;
        var go = new GameObject(world, "GroundMesh") { Layer = options.GroundLayer };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(max.X - min.X, options.GroundThickness, length * 3f);
        box.Center = new Vector3((min.X + max.X) * 0.5f, max.Y - options.GroundThickness * 0.5f, min.Z + length * 0.5f);
        box.Friction = options.GroundFriction;
        box.Bounciness = options.GroundBounciness;
        return box;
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

        int frames = (int)MathF.Ceiling(options.CheckSeconds / frame);
        for (int i = 0; i < frames; i++)
        {
            world.Tick(frame);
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
