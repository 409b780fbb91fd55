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

    private Collider? mainCollider;
    private Rigidbody? mainRigidbody;
    private CharacterJoint? joint;
    private bool onRagdoll;
    private bool ballCollision;
    // The model's rest pose, which the joint's limits are measured from.
    private Vector3 bindLocalPosition;
    private Quaternion bindLocalRotation = Quaternion.Identity;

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
        DisableRagdoll();
    }

    /// <summary>Back to animation: kinematic, no gravity, joint released.</summary>
    public void DisableRagdoll()
    {
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
        {
            mainRigidbody.IsKinematic = true;
            mainRigidbody.UseGravity = false;
        }
        // A carried bone needs no joint; the ragdoll builds it from the rest pose when it takes over.
        if (joint != null && !joint.IsDestroyed) joint.Enabled = false;
    }

    /// <summary>Free rigid body under gravity, at rest, held by its joint.</summary>
    public void EnableRagdoll()
    {
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
        {
            mainRigidbody.IsKinematic = false;
            mainRigidbody.UseGravity = true;
            mainRigidbody.Velocity = Vector3.Zero;
            mainRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (joint != null && !joint.IsDestroyed) joint.Enabled = true;
    }

    /// <summary>A force (not an impulse) at a world point, applied over the next physics step.</summary>
    public void AddForce(Vector3 force, Vector3 position)
    {
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
            mainRigidbody.AddForceAtPosition(force, position, ForceMode.Force);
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
