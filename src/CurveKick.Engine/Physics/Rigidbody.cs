using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CurveKick.Engine;

/// <summary>
/// Makes its object a simulated body. A dynamic body moves under gravity, forces and contacts and its
/// transform follows the simulation after each physics step; setting the transform teleports it. A
/// kinematic body is moved by the game (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its
/// transform) and pushes dynamic bodies with the velocity of that move. Colliders on the object and its
/// children form the body's shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _initialVelocity, _initialAngularVelocity;

    /// <summary>Mass in kilograms, shared by the body's colliders in proportion to their volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite value above 0.");
            if (_mass == value) return;
            _mass = value;
            if (HasBody) World.Physics.MassChanged(this);
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and moves only where the game puts it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (HasBody) World.Physics.MotionChanged(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (HasBody) Body!.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second (0 = none): each step velocity is divided by (1 + drag · step).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = CheckDamping(value); if (HasBody) World.Physics.ApplyDamping(this); }
    }

    /// <summary>Angular drag per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = CheckDamping(value); if (HasBody) World.Physics.ApplyDamping(this); }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (HasBody) World.Physics.ApplyMotionAxes(this); }
    }

    /// <summary>Keeps the body from turning (shorthand for <see cref="RigidbodyConstraints.FreezeRotation"/>).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Sweeps the body between steps so that a fast body does not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (HasBody) Body!.EnableCcd = value; }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => HasBody ? Body!.Velocity.ToN() : _initialVelocity;
        set
        {
            if (!HasBody) { _initialVelocity = value; return; }
            if (_isKinematic) KinematicVelocity = value;
            Body!.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => HasBody ? Body!.AngularVelocity.ToN() : _initialAngularVelocity;
        set
        {
            if (!HasBody) { _initialAngularVelocity = value; return; }
            if (_isKinematic) KinematicAngularVelocity = value;
            Body!.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the object as simulated. Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (!HasBody) return Transform.Position;
            var q = Body!.Orientation.ToN();
            return Body.Position.ToN() - Vector3.Transform(Com, q);
        }
        set
        {
            if (!HasBody) { Transform.Position = value; return; }
            World.Physics.Teleport(this, value, Rotation);
        }
    }

    /// <summary>World rotation of the object as simulated. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => HasBody ? Body!.Orientation.ToN() : Transform.Rotation;
        set
        {
            if (!HasBody) { Transform.Rotation = value; return; }
            World.Physics.Teleport(this, Position, Quaternion.Normalize(value));
        }
    }

    /// <summary>Center of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => HasBody ? Body!.Position.ToN() : Transform.Position;

    /// <summary>Center of mass relative to the object's position, in world-aligned units of the object's rotation frame.</summary>
    public Vector3 CenterOfMass => Com;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => HasBody && !Body!.IsActive;

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next physics step, with the velocity
    /// that takes it there, so that it pushes what it meets. A dynamic body is teleported at the step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Adds a force through the center of mass. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!HasBody || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; HasForces = true; break;
            case ForceMode.Acceleration: AccelerationSum += force; HasForces = true; break;
            case ForceMode.Impulse: World.Physics.ApplyImpulse(this, force, null); break;
            case ForceMode.VelocityChange: World.Physics.ApplyImpulse(this, force * _mass, null); break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body when the point is off its center of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!HasBody || _isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var arm = position - Body!.Position.ToN();
        switch (mode)
        {
            case ForceMode.Force:
                ForceSum += force; TorqueSum += Vector3.Cross(arm, force); HasForces = true; break;
            case ForceMode.Acceleration:
                ForceSum += force * _mass; TorqueSum += Vector3.Cross(arm, force * _mass); HasForces = true; break;
            case ForceMode.Impulse: World.Physics.ApplyImpulse(this, force, position); break;
            case ForceMode.VelocityChange: World.Physics.ApplyImpulse(this, force * _mass, position); break;
        }
    }

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!HasBody || _isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; HasForces = true; break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; HasForces = true; break;
            case ForceMode.Impulse: World.Physics.ApplyAngularImpulse(this, torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (!HasBody) return _initialVelocity;
        var b = Body!;
        return b.Velocity.ToN() + Vector3.Cross(b.AngularVelocity.ToN(), worldPoint - b.Position.ToN());
    }

    /// <summary>Puts the body to rest until something touches or moves it.</summary>
    public void Sleep()
    {
        if (HasBody) Body!.SetActivationState(false);
    }

    /// <summary>Brings a sleeping body back into the simulation.</summary>
    public void WakeUp()
    {
        if (HasBody) Body!.SetActivationState(true);
    }

    private static float CheckDamping(float value) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be a finite value of 0 or more.");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Simulation state, owned by the physics world and never carried into copies of the component.
    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal List<Collider> Colliders = new();
    [NonSerialized] internal List<Rigidbody>? NoCollide;
    /// <summary>Center of mass relative to the object's origin, in the object's rotation frame.</summary>
    [NonSerialized] internal Vector3 Com;
    [NonSerialized] internal int TransformVersion;
    [NonSerialized] internal int Depth;
    [NonSerialized] internal Transform? CachedParent;
    [NonSerialized] internal Rigidbody? ParentBody;
    [NonSerialized] internal bool Removing;
    /// <summary>Listed for a shape rebuild when the current activation batch ends.</summary>
    [NonSerialized] internal bool RebuildPending;
    [NonSerialized] internal bool Driven, Wrote;
    [NonSerialized] internal Vector3 DrivenPosition;
    [NonSerialized] internal Quaternion DrivenRotation;
    [NonSerialized] internal bool HasMovePosition, HasMoveRotation;
    [NonSerialized] internal Vector3 MoveTargetPosition;
    [NonSerialized] internal Quaternion MoveTargetRotation;
    [NonSerialized] internal bool HasForces;
    [NonSerialized] internal Vector3 ForceSum, TorqueSum, AccelerationSum, AngularAccelerationSum;
    [NonSerialized] internal Vector3 KinematicVelocity, KinematicAngularVelocity;

    internal bool HasBody => Body != null && ReferenceEquals(Body.Tag, this);
    internal Vector3 InitialVelocity => _initialVelocity;
    internal Vector3 InitialAngularVelocity => _initialAngularVelocity;

    internal void ResetSimulationState()
    {
        Body = null;
        Colliders = new List<Collider>();
        NoCollide = null;
        Com = default;
        ParentBody = null; CachedParent = null;
        Removing = false; Driven = false; Wrote = false;
        HasMovePosition = HasMoveRotation = false;
        HasForces = false;
        ForceSum = TorqueSum = AccelerationSum = AngularAccelerationSum = default;
        KinematicVelocity = KinematicAngularVelocity = default;
    }

    internal bool IgnoresCollisionWith(Rigidbody other)
    {
        var list = NoCollide;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], other)) return true;
        return false;
    }
}
