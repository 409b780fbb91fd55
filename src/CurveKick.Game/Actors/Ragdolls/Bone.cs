using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// One ragdoll bone of a human model: its collider, rigid body and joint to the parent bone. Kinematic
/// (carried by the animation) until the ragdoll takes over; reports the first impact of the ball or of
/// another human.
/// </summary>
public sealed class Bone : Component
{
    public const string BALL_TAG = "ball";
    public const string CHARACTER_TAG = "character";

    /// <summary>Contact point, relative velocity of the contact, and whether it was the ball.</summary>
    public event Action<Vector3, Vector3, bool>? OnBoneCollision;

    public BoneType boneType;
    /// <summary>
    /// Layer of the bone while it lies as a ragdoll (−1 keeps its layer). Fallen bodies do not collide
    /// with themselves on it: a limb pinned against its own body by the joints would jitter.
    /// </summary>
    public int fallenLayer = -1;
    /// <summary>
    /// Fastest spin of the fallen bone in radians per second (0 or less: none). A force at a point far
    /// from a light limb would otherwise set it whirling.
    /// </summary>
    public float maxAngularVelocity;
    /// <summary>
    /// Sweeps the fallen bone between steps so that a limb hitting the ground fast does not sink in.
    /// Never while standing: a swept body meets the ball before the contact, and the contact would
    /// report the ball already slowed.
    /// </summary>
    public bool continuousWhenFallen;
    /// <summary>
    /// Drag the fallen bone ends with (linear, angular, per second), reached over
    /// <see cref="settleTime"/> from its own once <see cref="settleAfter"/> seconds have passed: a limb
    /// left swinging on its joints would rock for long. Negative values keep the bone's drag.
    /// </summary>
    public Vector2 settleDamping = new(-1f, -1f);
    public float settleAfter = 1.2f;
    public float settleTime = 0.5f;

    private Collider? mainCollider;
    private Rigidbody? mainRigidbody;
    private CharacterJoint? joint;
    private bool onRagdoll;
    private bool ballCollision;
    // The model's rest pose, which the joint's limits are measured from.
    private Vector3 bindLocalPosition;
    private Quaternion bindLocalRotation = Quaternion.Identity;
    private int standingLayer;
    private Vector2 ownDamping;

    public Collider? MainCollider => mainCollider;
    public Rigidbody? MainRigidbody => mainRigidbody;
    public CharacterJoint? Joint => joint;
    /// <summary>This bone has reported its one impact.</summary>
    public bool OnRagdoll => onRagdoll;
    /// <summary>The reported impact was the ball's.</summary>
    public bool BallCollision => ballCollision;
    public Vector3 BindLocalPosition => bindLocalPosition;
    public Quaternion BindLocalRotation => bindLocalRotation;

    protected override void Awake()
    {
        mainCollider = GetComponent<Collider>();
        mainRigidbody = GetComponent<Rigidbody>();
        joint = GetComponent<CharacterJoint>();
        bindLocalPosition = Transform.LocalPosition;
        bindLocalRotation = Transform.LocalRotation;
        standingLayer = GameObject.Layer;
        if (mainRigidbody != null) ownDamping = new Vector2(mainRigidbody.LinearDamping, mainRigidbody.AngularDamping);
        DisableRagdoll();
    }

    /// <summary>Back to animation: kinematic, no gravity, joint released.</summary>
    public void DisableRagdoll()
    {
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
        {
            mainRigidbody.IsKinematic = true;
            mainRigidbody.UseGravity = false;
            mainRigidbody.ContinuousCollision = false;
            mainRigidbody.LinearDamping = ownDamping.X;
            mainRigidbody.AngularDamping = ownDamping.Y;
        }
        // A carried bone needs no joint; the ragdoll builds it from the rest pose when it takes over.
        if (joint != null && !joint.IsDestroyed) joint.Enabled = false;
        if (fallenLayer >= 0) GameObject.Layer = standingLayer;
    }

    /// <summary>Free rigid body under gravity, at rest, held by its joint.</summary>
    public void EnableRagdoll()
    {
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
        {
            mainRigidbody.IsKinematic = false;
            mainRigidbody.UseGravity = true;
            mainRigidbody.ContinuousCollision = continuousWhenFallen;
            mainRigidbody.Velocity = Vector3.Zero;
            mainRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (joint != null && !joint.IsDestroyed) joint.Enabled = true;
        if (fallenLayer is >= 0 and < 32)
        {
            if (GameObject.Layer != fallenLayer) standingLayer = GameObject.Layer;
            GameObject.Layer = fallenLayer;
            World.Physics.IgnoreLayerCollision(fallenLayer, fallenLayer);
        }
    }

    /// <summary>
    /// A force (not an impulse) at a world point: what it does to the body over one physics step is
    /// given at once, so that the spin it causes can be held to <see cref="maxAngularVelocity"/>.
    /// </summary>
    public void AddForce(Vector3 force, Vector3 position)
    {
        if (mainRigidbody == null || mainRigidbody.IsDestroyed) return;
        if (mainRigidbody.IsKinematic) return;
        mainRigidbody.AddForceAtPosition(force * Time.FixedDeltaTime, position, ForceMode.Impulse);
        LimitSpin();
    }

    /// <summary>Brings the fallen bone's drag towards <see cref="settleDamping"/>, <paramref name="fallenFor"/> seconds after the fall.</summary>
    public void Settle(float fallenFor)
    {
        if (mainRigidbody == null || mainRigidbody.IsDestroyed || mainRigidbody.IsKinematic || fallenFor < settleAfter) return;
        float k = settleTime > 0f ? Math.Clamp((fallenFor - settleAfter) / settleTime, 0f, 1f) : 1f;
        if (settleDamping.X >= 0f) mainRigidbody.LinearDamping = ownDamping.X + (settleDamping.X - ownDamping.X) * k;
        if (settleDamping.Y >= 0f) mainRigidbody.AngularDamping = ownDamping.Y + (settleDamping.Y - ownDamping.Y) * k;
    }

    /// <summary>Slows the fallen bone's spin down to <see cref="maxAngularVelocity"/>.</summary>
    public void LimitSpin()
    {
        if (maxAngularVelocity <= 0f || mainRigidbody == null || mainRigidbody.IsDestroyed || mainRigidbody.IsKinematic) return;
        var w = mainRigidbody.AngularVelocity;
        float l = w.Length();
        if (l > maxAngularVelocity) mainRigidbody.AngularVelocity = w * (maxAngularVelocity / l);
    }

    /// <summary>Strips the bone of its physics: joint, rigid body, colliders and this component.</summary>
    public void DestroyBone()
    {
        // Colliders first, so that none falls back to another body on the way.
        foreach (var c in GameObject.GetComponents<Collider>()) World.Destroy(c);
        if (joint != null) World.Destroy(joint);
        if (mainRigidbody != null) World.Destroy(mainRigidbody);
        World.Destroy(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (OnBoneCollision == null || onRagdoll) return;
        bool ball = HasTag(collision, BALL_TAG);
        if (!ball && !HasTag(collision, CHARACTER_TAG)) return;
        onRagdoll = true;
        ballCollision = ball;
        OnBoneCollision(collision.Point, collision.RelativeVelocity, ball);
    }

    // The tag sits on the collider's object or on the body it belongs to.
    internal static bool HasTag(Collision collision, string tag)
    {
        if (collision.GameObject.Tag == tag) return true;
        var rb = collision.Rigidbody;
        return rb != null && rb.GameObject.Tag == tag;
    }
}
