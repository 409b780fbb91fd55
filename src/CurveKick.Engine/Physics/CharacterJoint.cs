using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace CurveKick.Engine;

/// <summary>
/// Ball-and-socket joint with a twist limit about <see cref="Axis"/> and an elliptical swing cone, joining
/// this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when none). The
/// pose at the moment the joint is built is its rest pose. Limits are in degrees. Joined bodies do not
/// collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _swingAxis = Vector3.UnitY;
    private float _lowTwist = -20f, _highTwist = 70f, _swing1 = 40f, _swing2 = 40f;
    private bool _enableCollision;

    /// <summary>The body this one hangs from; null joins it to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; Changed(); } }

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    /// <summary>Local axis about which <see cref="Swing1Limit"/> applies; <see cref="Swing2Limit"/> applies about the axis across both.</summary>
    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; Changed(); } }

    /// <summary>Lower twist angle in degrees (-180 to 180).</summary>
    public float LowTwistLimit { get => _lowTwist; set { _lowTwist = value; Changed(); } }

    /// <summary>Upper twist angle in degrees (-180 to 180).</summary>
    public float HighTwistLimit { get => _highTwist; set { _highTwist = value; Changed(); } }

    /// <summary>Swing in degrees about <see cref="SwingAxis"/>, either way.</summary>
    public float Swing1Limit { get => _swing1; set { _swing1 = value; Changed(); } }

    /// <summary>Swing in degrees about the axis across twist and swing axes, either way.</summary>
    public float Swing2Limit { get => _swing2; set { _swing2 = value; Changed(); } }

    /// <summary>Lets the two joined bodies collide.</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; Changed(); } }

    /// <summary>True once the joint holds its bodies (both bodies exist).</summary>
    public bool IsBuilt => Socket != null && Socket.IsValid;

    /// <summary>Current twist from the rest pose in degrees (0 when not built).</summary>
    public float CurrentTwist => Twist != null && Twist.IsValid ? Twist.Angle.Degree : 0f;

    /// <summary>Current swing from the rest pose in degrees: x about <see cref="SwingAxis"/>, y about the cross axis (0 when not built).</summary>
    public Vector2 CurrentSwing
    {
        get
        {
            if (Cone == null || !Cone.IsValid) return default;
            Cone.GetSwing(out var alongReference, out var alongPerpendicular);
            return new Vector2(MathF.Abs(alongReference.Degree), MathF.Abs(alongPerpendicular.Degree));
        }
    }

    [NonSerialized] internal BallSocket? Socket;
    [NonSerialized] internal TwistAngle? Twist;
    [NonSerialized] internal EllipticalConeLimit? Cone;
    [NonSerialized] internal Rigidbody? BuiltOwn, BuiltConnected;
    [NonSerialized] internal bool Dirty;
    [NonSerialized] internal bool Linked;
    [NonSerialized] internal bool Registered;

    private void Changed()
    {
        if (Registered) World.Physics.JointChanged(this);
    }
}
