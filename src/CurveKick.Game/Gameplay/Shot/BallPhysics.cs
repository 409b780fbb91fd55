using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Physics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Moves the ball. During a shot the ball is kinematic and follows the shot curve, one position per
/// physics step, with a computed lift and spin; at the first solid collider in its way (one not on
/// <see cref="bezieLayer"/>) or at the end of the curve it becomes a free rigid body, kicked with its
/// last step's displacement times <see cref="speedCoefficient"/>. A free ball slower than 1 unit per
/// second that rests on something counts as stopped: it turns kinematic and <see cref="OnBallStopped"/>
/// is raised. (A ball that is only slow for a moment — at the top of a bounce, or just after a hit —
/// is still in play and is not frozen in the air.)
/// </summary>
public sealed class BallPhysics : Component
{
    /// <summary>A free ball at or below this speed (units per second) has stopped.</summary>
    public const float StopSpeed = 1f;

    // Sweep hits kept per step; the nearest come first, so a short buffer only drops far ones.
    private const int MaxSweepHits = 16;
    // How far below the ball a support is looked for.
    private const float SupportGap = 0.03f;

    /// <summary>The ball's rigid body touched a collider that is not a trigger.</summary>
    public static event Action<Collider>? OnBallCollided { add => onBallCollided.Add(value); remove => onBallCollided.Remove(value); }
    private static readonly WorldEvent<Action<Collider>> onBallCollided = new();

    /// <summary>The free ball came to rest (reported again only after it was seen moving).</summary>
    public event Action? OnBallStopped;

    public Rigidbody? mainRigidbody;
    public SphereCollider? sphereCollider;
    /// <summary>Resting place of the ball relative to a stage's ball anchor.</summary>
    public Vector3 startBallOffset;
    /// <summary>Travel speed along the curve in world units per second, measured on the ground.</summary>
    public float speed = 20f;
    /// <summary>Turns one step's displacement into the reported velocity and the hand-over impulse.</summary>
    public float speedCoefficient = 50f;
    /// <summary>Elapsed fraction of the flight time (0…1) to curve parameter: the easing along the curve.</summary>
    public AnimationCurve movingAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Colliders on this layer never interrupt the curve flight.</summary>
    public int bezieLayer;
    /// <summary>Lift profile over the curve parameter, times the shot's lift height.</summary>
    public AnimationCurve yOffsetCurve = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>Degrees of yaw per unit of sideways displacement in one step.</summary>
    public float yRotationCoefficient;
    /// <summary>Range of the random forward-spin factor (degrees per unit of forward displacement), drawn every step.</summary>
    public float minXRotationCoefficient;
    public float maxXRotationCoefficient;

    private float currentTime;
    private float neededTime;
    private Action? customPhysicsUpdate;
    private Action bezieUpdate = null!;
    private BezieCurveInfo currentBezieCurveInfo;
    private Vector3 currentSpeed;
    private BallState currentBallState = BallState.PrepareShot;
    private Vector3 startBezieBallPosition;
    private bool isBallStopped;
    private readonly RaycastHit[] sweepHits = new RaycastHit[MaxSweepHits];
    private readonly Collider[] overlaps = new Collider[MaxSweepHits];

    /// <summary>The world-space curve of a shot: its three points and the lift height.</summary>
    public struct BezieCurveInfo
    {
        public Vector3 firstPoint;
        public Vector3 secondPoint;
        public Vector3 thirdPoint;
        public float yOffset;

        public BezieCurveInfo(Vector3 firstPoint, Vector3 secondPoint, Vector3 thirdPoint, float yOffset)
        {
            this.firstPoint = firstPoint;
            this.secondPoint = secondPoint;
            this.thirdPoint = thirdPoint;
            this.yOffset = yOffset;
        }
    }

    public Rigidbody? MainRigidbody => mainRigidbody;

    /// <summary>Setting the state moves the ball between kinematic and free motion (see the class summary).</summary>
    public BallState CurrentBallState
    {
        get => currentBallState;
        set
        {
            if (value == currentBallState) return;
            var last = currentBallState;
            currentBallState = value;
            EnterState(value, last);
        }
    }

    /// <summary>The curve-flight velocity (last displacement times the coefficient) while on the curve, otherwise the rigid body's.</summary>
    public Vector3 Velocity => currentBallState == BallState.BeziePhysicsUpdate ? currentSpeed : BodyVelocity;

    public BezieCurveInfo CurrentBezieCurveInfo => currentBezieCurveInfo;
    /// <summary>Seconds flown along the current curve, and the flight time the curve needs.</summary>
    public float CurrentTime => currentTime;
    public float NeededTime => neededTime;
    /// <summary>The free ball was last seen at rest.</summary>
    public bool IsBallStopped => isBallStopped;

    private Vector3 BodyVelocity => mainRigidbody != null && !mainRigidbody.IsDestroyed ? mainRigidbody.Velocity : Vector3.Zero;

    protected override void Awake()
    {
        mainRigidbody ??= GetComponent<Rigidbody>();
        sphereCollider ??= GetComponent<SphereCollider>();
        bezieUpdate = BezieUpdate;
        // The ball starts lying ready: kinematic, moved by nothing.
        currentBallState = BallState.PrepareShot;
        EnterState(BallState.PrepareShot, BallState.PrepareShot);
    }

    protected override void FixedUpdate()
    {
        customPhysicsUpdate?.Invoke();
        if (currentBallState != BallState.FreePhysics || mainRigidbody == null) return;

        float speedNow = mainRigidbody.Velocity.Length();
        if (!isBallStopped && speedNow <= StopSpeed && IsResting())
        {
            OnBallStopped?.Invoke();
            isBallStopped = true;
            mainRigidbody.IsKinematic = true;
        }
        else if (isBallStopped && speedNow > StopSpeed)
        {
            isBallStopped = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.IsTrigger) onBallCollided.In(World)?.Invoke(collision.Collider);
    }

    /// <summary>Kicks the ball along <paramref name="curve"/>, starting where the rigid body is.</summary>
    public void Shot(BezieCurve curve)
    {
        var p0 = mainRigidbody != null ? mainRigidbody.Position : Transform.Position;
        StartMoveOnCurve(p0, p0 + curve.offsetForSecond, p0 + curve.offsetForThird, curve.yOffsetEnd);
    }

    /// <summary>Lays the ball ready for a shot on <paramref name="stage"/>'s ball anchor.</summary>
    public void SetBallOnNewStage(Stage stage)
    {
        CurrentBallState = BallState.PrepareShot;
        var position = stage.BallPosition + startBallOffset;
        if (mainRigidbody != null) mainRigidbody.Position = position;
        else Transform.Position = position;
    }

    public void StartMoveOnCurve(Vector3 p0, Vector3 p1, Vector3 p2, float yOffset)
    {
        if (!(speed > 0f)) throw new InvalidOperationException($"The ball's curve speed must be positive, is {speed}.");
        currentBezieCurveInfo = new BezieCurveInfo(p0, p1, p2, yOffset);
        currentTime = 0f;
        float length = CalculateDistance(p0, p1, p2, Time.FixedDeltaTime);
        neededTime = length / speed;
        CurrentBallState = BallState.BeziePhysicsUpdate;
    }

    private void EnterState(BallState state, BallState last)
    {
        var body = mainRigidbody;
        switch (state)
        {
            case BallState.FreePhysics:
                if (body != null) body.IsKinematic = false;
                customPhysicsUpdate = null;
                if (last == BallState.BeziePhysicsUpdate && body != null) body.AddForce(currentSpeed, ForceMode.Impulse);
                break;
            case BallState.BeziePhysicsUpdate:
                if (body != null) body.IsKinematic = true;
                startBezieBallPosition = body != null ? body.Position : Transform.Position;
                customPhysicsUpdate = bezieUpdate;
                break;
            default:
                if (body != null) body.IsKinematic = true;
                customPhysicsUpdate = null;
                break;
        }
    }

    /// <summary>One physics step along the curve.</summary>
    private void BezieUpdate()
    {
        var body = mainRigidbody;
        if (body == null) { CurrentBallState = BallState.FreePhysics; return; }

        var info = currentBezieCurveInfo;
        float u = neededTime > 0f ? MathUtil.Clamp01(currentTime / neededTime) : 0f;
        float s = movingAnimationCurve.Evaluate(u);
        var b = GetPositionByTime(info.firstPoint, info.secondPoint, info.thirdPoint, s);
        // The curve's own height does not count: the lift profile alone sets it.
        var target = new Vector3(b.X, startBezieBallPosition.Y + info.yOffset * yOffsetCurve.Evaluate(s), b.Z);
        var position = body.Position;
        var displacement = target - position;
        currentSpeed = displacement * speedCoefficient;

        if (IsPathBlocked(position, displacement))
        {
            // Hand over without moving: physics takes the ball into what it was about to hit.
            CurrentBallState = BallState.FreePhysics;
            return;
        }

        body.MovePosition(target);
        var euler = MathUtil.ToEuler(body.Rotation);
        float spin = World.Random.Range(minXRotationCoefficient, maxXRotationCoefficient);
        body.MoveRotation(MathUtil.Euler(euler.X + displacement.Z * spin, euler.Y + displacement.X * yRotationCoefficient, euler.Z));

        if (Approximately(currentTime, neededTime)) CurrentBallState = BallState.FreePhysics;
        currentTime = MathF.Min(currentTime + Time.FixedDeltaTime, neededTime);
    }

    private bool IsPathBlocked(Vector3 position, Vector3 displacement)
    {
        float distance = displacement.Length();
        float radius = sphereCollider != null ? sphereCollider.Radius * Transform.LocalScale.X : 0f;
        bool blocked = false;
        if (!(distance > 0f))
        {
            // A step that goes nowhere sweeps nothing: what the ball already overlaps is in its way.
            int touching = World.Physics.OverlapSphereNonAlloc(position, radius, overlaps, PhysicsWorld.DefaultRaycastLayers);
            for (int i = 0; i < touching; i++)
            {
                if (!blocked && Blocks(overlaps[i])) blocked = true;
                overlaps[i] = null!;
            }
            return blocked;
        }
        int count = World.Physics.SphereCastNonAlloc(position, radius, displacement, sweepHits, distance);
        for (int i = 0; i < count; i++)
        {
            if (!blocked && Blocks(sweepHits[i].Collider)) blocked = true;
            sweepHits[i] = default; // hold no colliders between steps
        }
        return blocked;
    }

    private bool Blocks(Collider collider) =>
        !ReferenceEquals(collider, sphereCollider) && !collider.IsTrigger && collider.GameObject.Layer != bezieLayer;

    /// <summary>Something solid (not the ball, not a trigger) holds the ball from below.</summary>
    private bool IsResting()
    {
        if (sphereCollider == null || mainRigidbody == null) return true;
        float radius = sphereCollider.Radius * Transform.LocalScale.X;
        var centre = mainRigidbody.Position;
        // A slightly thinner sphere moved down meets what the ball stands on; a touch on its side
        // (a ball wedged against a defender) does not hold it up.
        int count = World.Physics.SphereCastNonAlloc(centre, radius * 0.9f, -Vector3.UnitY, sweepHits, radius * 0.1f + SupportGap);
        bool resting = false;
        for (int i = 0; i < count; i++)
        {
            var hit = sweepHits[i];
            if (!resting && !ReferenceEquals(hit.Collider, sphereCollider) && !hit.Collider.IsTrigger && hit.Point.Y < centre.Y - 0.5f * radius)
                resting = true;
            sweepHits[i] = default;
        }
        return resting;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-7f);

    /// <summary>The quadratic Bézier point (1−t)²·p0 + 2t(1−t)·p1 + t²·p2.</summary>
    public static Vector3 GetPositionByTime(Vector3 p0, Vector3 p1, Vector3 p2, float time)
    {
        float u = 1f - time;
        return u * u * p0 + 2f * time * u * p1 + time * time * p2;
    }

    /// <summary>
    /// Length of the curve on the ground (x and z only), sampled every <paramref name="timeStep"/> of
    /// the curve parameter; the piece after the last sample below or at 1 is not counted.
    /// </summary>
    public static float CalculateDistance(Vector3 p0, Vector3 p1, Vector3 p2, float timeStep)
    {
        if (!(timeStep > 0f)) throw new ArgumentOutOfRangeException(nameof(timeStep), timeStep, "The sampling step must be positive.");
        // Measured from p0, so that a curve straight up (no ground length) sums exact zeros.
        var d1 = p1 - p0;
        var d2 = p2 - p0;
        float previousX = 0f, previousZ = 0f;
        float sum = 0f;
        for (float t = timeStep; t <= 1f; t += timeStep)
        {
            float a = 2f * t * (1f - t), b = t * t;
            float x = a * d1.X + b * d2.X, z = a * d1.Z + b * d2.Z;
            float dx = x - previousX, dz = z - previousZ;
            sum += MathF.Sqrt(dx * dx + dz * dz);
            previousX = x;
            previousZ = z;
        }
        return sum;
    }
}
