using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Moves its own rigid body round a centre, one turn per <see cref="angleDuration"/> seconds,
/// optionally facing along the circle and with a radius that swings out to <see cref="maxRadius"/>
/// and back. Advanced in physics steps; a ball hit can stop it for good.
/// </summary>
public sealed class CircularMovement : Component
{
    public Transform? center;
    public float radius = 1f;
    public bool useDynamicRadius;
    public float maxRadius = 1f;
    public float maxRadiusDuration = 1f;
    public AnimationCurve maxRadiusCurve = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>Seconds per turn.</summary>
    public float angleDuration = 1f;
    public AnimationCurve angleCurve = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>Turn the body to face along the circle.</summary>
    public bool isNeedRotate;
    /// <summary>Keep the body's starting yaw as an offset of its facing.</summary>
    public bool useBeginAngle;
    public bool isStopAfterCollision;
    /// <summary>Start the circle at the body's angle about the centre (else at angle 0, on +x).</summary>
    public bool useBeginPosition = true;

    public bool canMove;
    /// <summary>Progress along the current turn, 0…1.</summary>
    public float currentAngleFactor;
    public float currentRadius;
    public Rigidbody? movedRigidbody;
    /// <summary>Degrees.</summary>
    public float angleOffset;
    /// <summary>Degrees.</summary>
    public float beginAngle;

    /// <summary>Angle on the circle in degrees.</summary>
    public float CurrentAngle => currentAngleFactor * 360f + angleOffset;

    public static float GetXOffset(float angle, float radius, Vector3 center) => center.X + MathF.Cos(angle * MathUtil.Deg2Rad) * radius;

    public static float GetZOffset(float angle, float radius, Vector3 center) => center.Z + MathF.Sin(angle * MathUtil.Deg2Rad) * radius;

    protected override void Awake()
    {
        if (center == null)
        {
            World.Destroy(this);
            return;
        }
        movedRigidbody = GetComponent<Rigidbody>();
        var position = Transform.Position;
        var c = center.Position;
        angleOffset = useBeginPosition ? MathF.Atan2(position.Z - c.Z, position.X - c.X) * MathUtil.Rad2Deg : 0f;
        beginAngle = useBeginAngle ? Transform.EulerAngles.Y : 0f;
        currentAngleFactor = 0f;
        canMove = true;
        World.Tweens.To(this, static m => m.currentAngleFactor, static (m, v) => m.currentAngleFactor = v, 1f, angleDuration)
            .SetEase(angleCurve)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(TweenUpdate.Physics)
            .SetId(this);
        currentRadius = radius;
        if (useDynamicRadius)
        {
            World.Tweens.To(this, static m => m.currentRadius, static (m, v) => m.currentRadius = v, maxRadius, maxRadiusDuration)
                .SetEase(maxRadiusCurve)
                .SetLoops(-1, LoopType.Yoyo)
                .SetUpdate(TweenUpdate.Physics)
                .SetId(this);
        }
        Place();
    }

    protected override void FixedUpdate()
    {
        if (canMove) Place();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isStopAfterCollision && ObstacleContacts.FindBallPhysics(collision.Collider) != null) canMove = false;
    }

    private void Place()
    {
        var c = center!.Position;
        float angle = CurrentAngle;
        var body = movedRigidbody;
        if (body != null && !body.IsDestroyed)
        {
            if (isNeedRotate)
            {
                var euler = MathUtil.ToEuler(body.Rotation);
                body.MoveRotation(MathUtil.Euler(euler.X, -angle - beginAngle, euler.Z));
            }
            body.MovePosition(new Vector3(GetXOffset(angle, currentRadius, c), body.Position.Y, GetZOffset(angle, currentRadius, c)));
            return;
        }
        // Without a rigid body the object itself is moved.
        var t = Transform;
        if (isNeedRotate)
        {
            var euler = t.EulerAngles;
            t.Rotation = MathUtil.Euler(euler.X, -angle - beginAngle, euler.Z);
        }
        t.Position = new Vector3(GetXOffset(angle, currentRadius, c), t.Position.Y, GetZOffset(angle, currentRadius, c));
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
