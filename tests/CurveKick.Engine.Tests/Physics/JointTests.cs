/*
 * Tests that character joints keep their angle limits and hold their anchors together. The first
 * test kicks a single bone hung from the world by Pendulum and tracks one of the angles that
 * Angles extracts from its rotation, with Kicks supplying the impulse, the angle to watch and its
 * limits. The second drops a chain of five bones and checks that it neither gains wild speed nor
 * comes apart. Both measure joint error as the distance between points that should coincide.
 */
using System.Numerics;

namespace CurveKick.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A capsule hanging straight down from a joint at its top end, fixed to the world at (0, 3, 0).</summary>
    private static (Rigidbody Bone, CharacterJoint Joint) Pendulum(PhysicsScene s)
    {
        var go = s.Object("bone", new Vector3(0, 2.5f, 0));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        var joint = go.AddComponent<CharacterJoint>();
        // The anchor is in the bone's local space: 0.5 above a center at y = 2.5 puts the pivot at
        // y = 3.
        joint.Anchor = new Vector3(0, 0.5f, 0);
        // Twist is measured about the bone's length (y) and the first swing about x, which is what
        // lets Angles name its results by world axis.
        joint.Axis = Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 30f;
        joint.Swing1Limit = 20f;
        joint.Swing2Limit = 45f;
        return (rb, joint);
    }

    /// <summary>Swing of the bone axis about x and z, and twist about the bone, in degrees from the rest pose.</summary>
    private static (float AboutX, float AboutZ, float Twist) Angles(Quaternion q)
    {
        // Follows the bone's direction only. Turning by t about x carries y to (0, cos t, sin t),
        // and about z to (-sin t, cos t, 0), hence the minus sign on X below.
        var axis = Vector3.Transform(Vector3.UnitY, q);
        float aboutX = MathF.Atan2(axis.Z, axis.Y) * MathUtil.Rad2Deg;
        float aboutZ = MathF.Atan2(-axis.X, axis.Y) * MathUtil.Rad2Deg;
        // Swing-twist split: the twist is the part of q about the bone's own axis.
        var swing = FromTo(Vector3.UnitY, axis);
        // A quaternion product applies its right factor first, so q = swing * twist, and undoing
        // the swing from the left leaves the twist.
        var twist = Quaternion.Conjugate(swing) * q;
        float twistAngle = 2f * MathF.Atan2(twist.Y, twist.W) * MathUtil.Rad2Deg;
        // Doubling the arctangent can land a full turn away, since q and -q are the same rotation:
        // 20° may come out as -340°, which is brought back to 20°.
        if (twistAngle > 180f) twistAngle -= 360f;
        if (twistAngle < -180f) twistAngle += 360f;
        return (aboutX, aboutZ, twistAngle);
    }

    /// <summary>
    /// Shortest rotation from a to b, both unit vectors: (a × b, 1 + a · b) already points along
    /// the half-angle quaternion and only needs normalizing. The vectors must not be opposite,
    /// where all four components become zero.
    /// </summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var c = Vector3.Cross(a, b);
        float d = Vector3.Dot(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>
    /// Each row holds the impulse, the spin, the index of the angle to watch (0 about x, 1 about z,
    /// 2 twist) and that angle's low and high limit.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, float, float> Kicks => new()
    {
        // A 10 N·s kick at the bottom end (a fast ball) swings about x: limited by Swing1 (20°).
        { new Vector3(0, 0, 10f), Vector3.Zero, 0, -20f, 20f },
        { new Vector3(0, 0, -10f), Vector3.Zero, 0, -20f, 20f },
        // Along x swings about z: Swing2 (45°).
        { new Vector3(10f, 0, 0), Vector3.Zero, 1, -45f, 45f },
        // Spin about the bone: twist between -10° and 30°.
        { Vector3.Zero, new Vector3(0, 15f, 0), 2, -10f, 30f },
        { Vector3.Zero, new Vector3(0, -15f, 0), 2, -10f, 30f },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void Joint_limits_hold_against_hard_kicks_and_the_anchor_stays_put(Vector3 impulse, Vector3 spin, int measured, float low, float high)
    {
        using var s = new PhysicsScene();
        var (bone, joint) = Pendulum(s);
        // The kick comes only after the joint is built, so that it acts on a constrained bone.
        s.Steps(2);
        Assert.True(joint.IsBuilt);

        // (0, 2, 0) is the bone's lower end, 1 m below the pivot, where a kick has the longest
        // lever.
        if (impulse != Vector3.Zero) bone.AddForceAtPosition(impulse, new Vector3(0, 2f, 0), ForceMode.Impulse);
        if (spin != Vector3.Zero) bone.AddTorque(spin, ForceMode.VelocityChange);

        float min = float.MaxValue, max = float.MinValue, drift = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            var a = Angles(bone.Rotation);
            float value = measured switch { 0 => a.AboutX, 1 => a.AboutZ, _ => a.Twist };
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
            // The bone's own top end, carried to world space, should stay on the fixed pivot; the
            // largest gap over the run is kept.
            var top = bone.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            drift = MathF.Max(drift, Vector3.Distance(top, new Vector3(0, 3f, 0)));
        }

        // Limits act once crossed, so a fast swing overshoots by up to a solver sub-step's travel.
        const float slack = 5f;
        Assert.InRange(min, low - slack, high + slack);
        Assert.InRange(max, low - slack, high + slack);
        // The kick drives the bone into the limit it aims at.
        float reached = impulse.Z < 0 || spin.Y < 0 ? min : max;
        // Half the smaller limit is enough: 5° for a twist of -10° to 30°. Without this check a
        // bone that never moved would pass.
        Assert.True(MathF.Abs(reached) > MathF.Min(MathF.Abs(low), MathF.Abs(high)) * 0.5f, $"range {min}..{max}");
        Assert.True(drift < 0.03f, $"anchor drifted {drift}");
    }

    [Fact]
    public void A_chain_of_joined_capsules_falls_onto_the_ground_and_settles_without_exploding()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Rigidbody? previous = null;
        var bones = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
        {
            var go = s.Object("bone" + i, new Vector3(i * 0.5f, 2f, 0));
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 5f - i * 0.8f;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = 0.12f;
            capsule.Height = 0.6f;
            if (previous != null)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.ConnectedBody = previous;
                // Centers are 0.5 apart, so -0.25 lies midway between neighbors. The capsules are
                // 0.6 long and overlap by 0.1 there.
                joint.Anchor = new Vector3(-0.25f, 0, 0);
                joint.Axis = Vector3.UnitX;
                joint.SwingAxis = Vector3.UnitZ;
                joint.LowTwistLimit = -15f;
                joint.HighTwistLimit = 15f;
                // Alternates joint kinds along the chain: even ones have no first swing at all,
                // odd ones bend up to 60°.
                joint.Swing1Limit = i % 2 == 0 ? 0f : 60f;
                joint.Swing2Limit = 30f;
            }
            previous = rb;
            bones.Add(rb);
        }
        // A sideways blow near the free end of the lightest bone, 1.8 kg. Alone it would leave at
        // about 30 / 1.8 ≈ 17 m/s, so the 25 m/s cap below leaves room for the kick but not for a
        // blow-up.
        bones[^1].AddForceAtPosition(new Vector3(0, 0, 30f), bones[^1].Position + Vector3.UnitX * 0.3f, ForceMode.Impulse);

        float fastest = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Steps(1);
            foreach (var b in bones) fastest = MathF.Max(fastest, b.Velocity.Length());
        }

        Assert.True(fastest < 25f, $"a bone reached {fastest} m/s");
        for (int i = 0; i < bones.Count; i++)
        {
            Assert.True(bones[i].Velocity.Length() < 0.3f, $"bone {i} still moves at {bones[i].Velocity}");
            Assert.InRange(bones[i].Transform.Position.Y, 0.05f, 0.4f);
            if (i == 0) continue;
            // The same joint seen from both bones; the gap between the two points is how far it
            // has opened.
            var end = bones[i - 1].Transform.TransformPoint(new Vector3(0.25f, 0, 0));
            var start = bones[i].Transform.TransformPoint(new Vector3(-0.25f, 0, 0));
            Assert.True(Vector3.Distance(end, start) < 0.03f, $"joint {i} opened by {Vector3.Distance(end, start)}");
        }
    }
}
