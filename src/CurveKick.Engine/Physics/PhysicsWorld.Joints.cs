/*
 * Turns each CharacterJoint into three Jitter constraints: a ball socket at the anchor, a twist
 * limit and an elliptical swing cone. AddJoint and JointChanged just mark a joint dirty;
 * BuildJoints later builds the dirty ones whose bodies exist and keeps the rest waiting. Before a
 * body goes away, ForgetJointsOf takes its joints' constraints down and marks them dirty again.
 * The bodies a joint was built with are remembered, so its no-collide entries can be undone even
 * after its settings change.
 */
using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CurveKick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// True while some joint may need building; set on joint changes and when a body is created.
    /// </summary>
    private bool _jointsDirty;

    private void AddJoint(CharacterJoint joint)
    {
        // Membership, not the flag, decides: a copied component may carry its original's flags.
        if (_joints.Contains(joint)) return;
        // Dropped without being removed from the native world, since references carried over by a
        // copy would belong to another joint.
        joint.Socket = null; joint.Twist = null; joint.Cone = null;
        joint.BuiltOwn = joint.BuiltConnected = null;
        joint.Linked = false;
        joint.Registered = true;
        _joints.Add(joint);
        JointChanged(joint);
    }

    private void RemoveJoint(CharacterJoint joint)
    {
        if (!_joints.Contains(joint)) return;
        DestroyConstraints(joint);
        joint.Registered = false;
        joint.Dirty = false;
        _joints.Remove(joint);
    }

    /// <summary>The joint is rebuilt from its current settings and the bodies' current poses at the next step.</summary>
    internal void JointChanged(CharacterJoint joint)
    {
        joint.Dirty = true;
        _jointsDirty = true;
    }

    /// <summary>Builds joints whose bodies exist; the others wait for their bodies.</summary>
    private void BuildJoints()
    {
        // Cleared first, then set again by each joint that still lacks a body, so those are
        // retried.
        _jointsDirty = false;
        foreach (var joint in _joints)
        {
            if (!joint.Dirty) continue;
            if (!TryBuild(joint)) _jointsDirty = true;
        }
    }

    /// <summary>
    /// False means a body is missing and the joint stays dirty. True means the joint is finished
    /// with, including the self-connection that gets an error but no constraints.
    /// </summary>
    private bool TryBuild(CharacterJoint joint)
    {
        DestroyConstraints(joint);
        var own = joint.GetComponent<Rigidbody>();
        if (own == null || !own.HasBody) return false;
        var connected = joint.ConnectedBody;
        if (connected != null && !connected.HasBody) return false;
        // Cleared before the check below, so a self-connected joint logs its error once per change
        // and not on each build.
        joint.Dirty = false;
        if (ReferenceEquals(connected, own))
        {
            _world.Log.Error($"{joint}: a joint cannot connect a body to itself.");
            return true;
        }

        // Without a connected body the joint is tied to the world through the null body.
        var body1 = connected != null ? connected.Body! : _native.NullBody;
        var body2 = own.Body!;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        var twist = SafeNormalize(t.TransformDirection(joint.Axis), t.TransformDirection(Vector3.UnitX));
        var swing = t.TransformDirection(joint.SwingAxis);
        // Removes the part along the twist axis: twist (1, 0, 0) and swing (1, 1, 0) leave (0, 1,
        // 0). If the two were parallel almost nothing is left, and any perpendicular is used.
        swing -= twist * Vector3.Dot(swing, twist);
        if (swing.LengthSquared() < 1e-10f) swing = AnyPerpendicular(twist);
        swing = Vector3.Normalize(swing);
        // Turning about the swing axis tilts the twist axis towards swing × twist.
        var reference = Vector3.Normalize(Vector3.Cross(swing, twist));

        var socket = _native.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor.ToJ());

        float low = Math.Clamp(joint.LowTwistLimit, -180f, 180f);
        float high = Math.Clamp(joint.HighTwistLimit, -180f, 180f);
        var twistLimit = _native.CreateConstraint<TwistAngle>(body1, body2);
        twistLimit.Initialize(twist.ToJ(), twist.ToJ(), AngularLimit.FromDegree(low, high));

        // SwingLimit ignores the sign and keeps the angle usable: 0 or a non-finite value becomes
        // 0.5 degrees, and 200 becomes 179.
        var cone = _native.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(twist.ToJ(), reference.ToJ(),
            AngularLimit.FromDegree(0f, SwingLimit(joint.Swing1Limit)),
            AngularLimit.FromDegree(0f, SwingLimit(joint.Swing2Limit)));

        joint.Socket = socket;
        joint.Twist = twistLimit;
        joint.Cone = cone;
        joint.BuiltOwn = own;
        joint.BuiltConnected = connected;
        // Each joint adds its own entry on both sides, even if the pair is already listed, so
        // removing one of two joints keeps the pair apart.
        if (!joint.EnableCollision && connected != null)
        {
            (own.NoCollide ??= new List<Rigidbody>(2)).Add(connected);
            (connected.NoCollide ??= new List<Rigidbody>(2)).Add(own);
            joint.Linked = true;
        }
        return true;
    }

    // The cone needs a positive opening below a half turn; a locked swing is kept to a sliver.
    private static float SwingLimit(float degrees) => Math.Clamp(float.IsFinite(degrees) ? MathF.Abs(degrees) : 0f, 0.5f, 179f);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        if (v.LengthSquared() > 1e-12f) return Vector3.Normalize(v);
        return fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitX;
    }

    /// <summary>
    /// Crosses with X unless v lies close to it, where the product would shrink towards zero. For a
    /// unit v the result is at least about 0.43 long, but not normalized.
    /// </summary>
    private static Vector3 AnyPerpendicular(Vector3 v) =>
        MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY);

    private void DestroyConstraints(CharacterJoint joint)
    {
        // A constraint may already have gone with its body, so validity is checked before removal.
        if (joint.Socket is { IsValid: true } s) _native.Remove(s);
        if (joint.Twist is { IsValid: true } tw) _native.Remove(tw);
        if (joint.Cone is { IsValid: true } c) _native.Remove(c);
        Unlink(joint);
        joint.Socket = null; joint.Twist = null; joint.Cone = null;
    }

    private static void Unlink(CharacterJoint joint)
    {
        // Uses the bodies from the last build, as ConnectedBody may have been set to another one
        // since.
        var own = joint.BuiltOwn;
        var connected = joint.BuiltConnected;
        if (joint.Linked && own != null && connected != null)
        {
            own.NoCollide?.Remove(connected);
            connected.NoCollide?.Remove(own);
        }
        joint.Linked = false;
        joint.BuiltOwn = joint.BuiltConnected = null;
    }

    /// <summary>A body is going away: its joints lose their constraints (removed with it) and wait to be rebuilt.</summary>
    private void ForgetJointsOf(Rigidbody rb)
    {
        foreach (var joint in _joints)
        {
            if (!ReferenceEquals(joint.BuiltOwn, rb) && !ReferenceEquals(joint.BuiltConnected, rb)) continue;
            DestroyConstraints(joint);
            JointChanged(joint);
        }
    }
}
