using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// A human's ragdoll: switches the body from animation to physics when the ball, or another human,
/// strikes one of its bones (or a loose piece) hard enough. The bones near the impact are pushed along
/// the hit, the rest of the body against it so that it folds, and loose pieces fly off.
/// </summary>
public class Ragdoll : Component
{
    /// <summary>This human has fallen.</summary>
    public event Action? OnRagdollEnable;

    /// <summary>Any human has fallen.</summary>
    public static event Action? OnRagdollEnablePublic { add => onRagdollEnablePublic.Add(value); remove => onRagdollEnablePublic.Remove(value); }
    private static readonly WorldEvent<Action> onRagdollEnablePublic = new();

    /// <summary>The human lies as a ragdoll from the start.</summary>
    public bool startRagdollOnStart;
    /// <summary>Slowest impact that knocks the human down.</summary>
    public float velocityForStart = 3f;
    /// <summary>Bones within this distance of the contact point receive the hit force.</summary>
    public float radiusHit = 0.7f;
    /// <summary>Per-axis limit of the hit force.</summary>
    public Vector3 maxForce = new(100f, 100f, 100f);
    public Vector3 forceCoefficientsBall = Vector3.One;
    public Vector3 forceCoefficientsHuman = Vector3.One;
    /// <summary>Per-axis limit of the counter force on the rest of the body.</summary>
    public Vector3 maxAdditionalForce = new(100f, 100f, 100f);
    public Vector3 additionalForceCoefficientBall = Vector3.One;
    public Vector3 additionalForceCoefficientHuman = Vector3.One;

    private List<Bone> bones = new();
    private bool inRagdoll;
    private List<IAnimation> animations = new();
    private List<Equipment> equipments = new();

    // Working lists of a knock-down, kept to spare the physics step allocations.
    [NonSerialized] private readonly List<Collider> hitColliders = new();
    [NonSerialized] private readonly List<Bone> hitBones = new();
    [NonSerialized] private readonly List<Bone> otherBones = new();
    [NonSerialized] private readonly List<Vector3> forces = new();
    [NonSerialized] private Action<Vector3, Vector3, bool>? boneHandler;
    [NonSerialized] private Action<Vector3, Vector3>? equipmentHandler;
    [NonSerialized] private readonly List<Bone> subscribedBones = new();
    [NonSerialized] private readonly List<Equipment> subscribedEquipments = new();
    // Set when the bones turned physical and their joints still have to be built from the rest pose.
    [NonSerialized] private bool jointsPending, restorePending;
    [NonSerialized] private double fallenAt;
    [NonSerialized] private float settledAfter;
    [NonSerialized] private Vector3[] animatedPositions = Array.Empty<Vector3>();
    [NonSerialized] private Quaternion[] animatedRotations = Array.Empty<Quaternion>();
    [NonSerialized] private Vector3[] restPositions = Array.Empty<Vector3>();
    [NonSerialized] private Quaternion[] restRotations = Array.Empty<Quaternion>();
    [NonSerialized] private readonly List<int> order = new();
    [NonSerialized] private List<Bone>? orderedFor;

    public bool IsRagdollEnabled { get; protected set; }

    /// <summary>Knocked down by an impact (a human lying from the start does not count).</summary>
    public bool InRagdoll => inRagdoll;

    public IReadOnlyList<Bone> Bones => bones;
    /// <summary>The last knock-down: the bones inside the hit sphere, in the order found, with the force each got.</summary>
    public IReadOnlyList<Bone> HitBones => hitBones;
    public IReadOnlyList<Vector3> HitForces => forces;
    /// <summary>The last knock-down's force on every other bone.</summary>
    public Vector3 CounterForce { get; private set; }
    public IReadOnlyList<Equipment> Equipments => equipments;

    protected void RaiseRagdollEnabled()
    {
        onRagdollEnablePublic.In(World)?.Invoke();
        OnRagdollEnable?.Invoke();
    }

    /// <summary>Keeps a copy of the model's bones.</summary>
    public void FillBones(List<Bone> modelBones) => bones = new List<Bone>(modelBones);

    /// <summary>Arms the ragdoll over the bones given to <see cref="FillBones"/> and the model's loose pieces.</summary>
    public void Play(List<Equipment> modelEquipments)
    {
        equipments = new List<Equipment>(modelEquipments);
        animations = new List<IAnimation>();
        foreach (var c in GameObject.Components)
            if (c is IAnimation a && !c.IsDestroyed) animations.Add(a);
        Unsubscribe();
        if (startRagdollOnStart)
        {
            EnableRagdoll();
            return;
        }
        DisableRagdoll();
        boneHandler ??= BoneOnBoneCollision;
        equipmentHandler ??= EquipmentOnBallCollision;
        foreach (var bone in bones)
        {
            if (bone == null || bone.IsDestroyed) continue;
            bone.OnBoneCollision += boneHandler;
            subscribedBones.Add(bone);
        }
        foreach (var e in equipments)
        {
            if (e == null || e.IsDestroyed) continue;
            e.OnBallCollision += equipmentHandler;
            subscribedEquipments.Add(e);
        }
    }

    /// <summary>Stops the animations and lets every bone fall; raises the fall events.</summary>
    public void EnableRagdoll()
    {
        foreach (var a in animations) a.DisableAnimation();
        foreach (var bone in bones) if (bone != null && !bone.IsDestroyed) bone.EnableRagdoll();
        IsRagdollEnabled = true;
        jointsPending = true;
        fallenAt = Time.FixedTime;
        settledAfter = 0f;
        foreach (var bone in bones) if (bone != null && !bone.IsDestroyed) settledAfter = MathF.Max(settledAfter, bone.settleAfter + bone.settleTime);
        RaiseRagdollEnabled();
    }

    /// <summary>Back to animation: animations on, bones kinematic.</summary>
    public void DisableRagdoll()
    {
        foreach (var a in animations) a.EnableAnimation();
        foreach (var bone in bones) if (bone != null && !bone.IsDestroyed) bone.DisableRagdoll();
        IsRagdollEnabled = false;
        jointsPending = false;
        if (restorePending) RestoreAnimatedPose();
    }

    private void EquipmentOnBallCollision(Vector3 point, Vector3 velocity) => BoneOnBoneCollision(point, velocity, true);

    private void BoneOnBoneCollision(Vector3 p, Vector3 v, bool isBall)
    {
        if (inRagdoll || v.Length() < velocityForStart) return;
        EnableRagdoll();
        inRagdoll = true;

        World.Physics.OverlapSphere(p, radiusHit, hitColliders);
        hitBones.Clear();
        otherBones.Clear();
        otherBones.AddRange(bones);
        forces.Clear();

        var parent = Transform.Parent;
        foreach (var e in equipments)
        {
            if (e == null || e.IsDestroyed) continue;
            e.Transform.SetParent(parent, worldPositionStays: true);
            e.Break(v, p);
        }

        var coefficients = isBall ? forceCoefficientsBall : forceCoefficientsHuman;
        for (int i = 0; i < hitColliders.Count; i++)
        {
            var c = hitColliders[i];
            var bone = c.GetComponent<Bone>();
            // A bone counts once, through its own collider (a foot box belongs to the shin's bone).
            if (bone == null || bone.MainCollider != c || !bones.Contains(bone)) continue;
            hitBones.Add(bone);
            otherBones.Remove(bone);
            float d = Vector3.Distance(p, c.ClosestPoint(p));
            float k = radiusHit > 0f ? Math.Clamp(d / radiusHit, 0f, 1f) : 1f;
            forces.Add(Clamp(k * v * coefficients, maxForce));
        }
        hitColliders.Clear();

        for (int i = 0; i < hitBones.Count; i++) hitBones[i].AddForce(forces[i], p);

        var c2 = isBall ? additionalForceCoefficientBall : additionalForceCoefficientHuman;
        var counter = Clamp(new Vector3(-v.X * c2.X, v.Y * c2.Y, -v.Z * c2.Z), maxAdditionalForce);
        CounterForce = counter;
        for (int i = 0; i < otherBones.Count; i++)
            if (otherBones[i] != null && !otherBones[i].IsDestroyed) otherBones[i].AddForce(counter, p);
    }

    /// <summary>Each axis limited to ±limit, keeping its sign.</summary>
    internal static Vector3 Clamp(Vector3 f, Vector3 limit) =>
        new(ClampAxis(f.X, limit.X), ClampAxis(f.Y, limit.Y), ClampAxis(f.Z, limit.Z));

    private static float ClampAxis(float value, float limit)
    {
        float l = MathF.Abs(limit);
        return MathF.Abs(value) > l ? MathF.Sign(value) * l : value;
    }

    protected override void FixedUpdate()
    {
        if (restorePending) RestoreAnimatedPose();
        if (jointsPending) StageRestPose();
        if (!IsRagdollEnabled) return;
        float fallenFor = (float)(Time.FixedTime - fallenAt);
        bool settling = fallenFor <= settledAfter;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (b == null || b.IsDestroyed) continue;
            b.LimitSpin();
            if (settling) b.Settle(fallenFor);
        }
    }

    protected override void Update()
    {
        if (restorePending) RestoreAnimatedPose();
    }

    /// <summary>
    /// Joints measure their limits from the pose their bodies have when they are built, which must
    /// be the model's rest pose, not whatever pose the animation left. So for the one physics step
    /// that builds them the bones stand in the rest pose, far away from everything (fallen bones do
    /// not collide with each other, so bodies staged together do not meet); right after it they take
    /// the animated pose back, keeping the velocities the step gave them.
    /// </summary>
    private void StageRestPose()
    {
        jointsPending = false;
        int n = bones.Count;
        if (animatedPositions.Length < n)
        {
            animatedPositions = new Vector3[n]; animatedRotations = new Quaternion[n];
            restPositions = new Vector3[n]; restRotations = new Quaternion[n];
        }
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            if (b == null || b.IsDestroyed) continue;
            animatedPositions[i] = b.Transform.Position;
            animatedRotations[i] = b.Transform.Rotation;
        }
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            if (b == null || b.IsDestroyed) continue;
            b.Transform.LocalPosition = b.BindLocalPosition;
            b.Transform.LocalRotation = b.BindLocalRotation;
        }
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            if (b == null || b.IsDestroyed) continue;
            restPositions[i] = b.Transform.Position + StagingOffset;
            restRotations[i] = b.Transform.Rotation;
        }
        foreach (int i in HierarchyOrder()) Teleport(bones[i], restPositions[i], restRotations[i]);
        restorePending = true;
    }

    /// <summary>Where the rest pose is staged, relative to the body: below every field.</summary>
    private static readonly Vector3 StagingOffset = new(0f, -5000f, 0f);

    private void RestoreAnimatedPose()
    {
        restorePending = false;
        foreach (int i in HierarchyOrder()) Teleport(bones[i], animatedPositions[i], animatedRotations[i]);
    }

    private static void Teleport(Bone b, Vector3 position, Quaternion rotation)
    {
        var rb = b.MainRigidbody;
        if (rb == null || rb.IsDestroyed) { b.Transform.SetPositionAndRotation(position, rotation); return; }
        rb.Rotation = rotation;
        rb.Position = position;
    }

    /// <summary>Indices of the live bones, parents before their children (moving a parent carries its children's transforms).</summary>
    private List<int> HierarchyOrder()
    {
        if (orderedFor == bones && order.Count > 0) return order;
        order.Clear();
        for (int i = 0; i < bones.Count; i++) if (bones[i] != null && !bones[i].IsDestroyed) order.Add(i);
        order.Sort((a, b) => Depth(bones[a].Transform).CompareTo(Depth(bones[b].Transform)));
        orderedFor = bones;
        return order;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var b in subscribedBones) if (b != null) b.OnBoneCollision -= boneHandler;
        foreach (var e in subscribedEquipments) if (e != null) e.OnBallCollision -= equipmentHandler;
        subscribedBones.Clear();
        subscribedEquipments.Clear();
    }
}
