/*
 * Fires balls and other bodies at a standing defender and checks when its ragdoll takes over, how
 * the forces are shared among the bones, and what happens to loose equipment. A test usually tunes
 * the ragdoll in the setup callback, freezes the defender's pose, shoots at a bone's collider
 * centre and runs the stage long enough for the contact and the fall. Falls are counted through
 * the ragdoll's own event and the static one shared by all ragdolls. Shots travel along +Z towards
 * a defender at z = 5, so signs on that axis tell a push from a counter push.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Humans;

public class KnockDownTests
{
    /// <summary>A defender standing still in its idle pose (no dance swinging its arms into the shots).</summary>
    private static Enemy StillDefender(HumanStage s, Action<Ragdoll>? tune = null)
    {
        // The callback runs as part of creating the defender, so tuned values are in place before
        // the first tick.
        var enemy = s.Defender(new Vector3(0, 0, 5), setup: e => tune?.Invoke(e.GetComponent<Ragdoll>()!));
        s.World.Run(3);
        // The animator first gets time to pose the bones; once it is disabled they hold that pose,
        // and aim points read from the colliders stay valid until the hit.
        enemy.CurrentHumanInfo!.animator!.Enabled = false;
        s.World.Run(1);
        return enemy;
    }

    /// <summary>
    /// Bones are looked up by the enum's number, so the list has to stay in the order of BoneType.
    /// </summary>
    private static Vector3 Centre(Ragdoll r, BoneType type) => r.Bones[(int)type].MainCollider!.Bounds.Center;

    /// <summary>Counts the fall events of one ragdoll and of all ragdolls while alive.</summary>
    private sealed class FallCounter : IDisposable
    {
        public int Own, Any;
        /// <summary>
        /// The same delegate instance is kept for unsubscribing; a static event would otherwise go
        /// on calling this counter during later tests.
        /// </summary>
        private readonly Action _any;
        public FallCounter(Ragdoll r)
        {
            r.OnRagdollEnable += () => Own++;
            _any = () => Any++;
            Ragdoll.OnRagdollEnablePublic += _any;
        }
        public void Dispose() => Ragdoll.OnRagdollEnablePublic -= _any;
    }

    [Fact]
    public void A_ball_hit_knocks_the_human_down_once_pushing_the_bones_near_it_along_the_hit_and_the_rest_against_it()
    {
        using var s = new HumanStage();
        var enemy = StillDefender(s);
        var r = enemy.Ragdoll!;
        using var falls = new FallCounter(r);
        var v = new Vector3(0, 0, 18);
        s.Shoot(Centre(r, BoneType.MiddleSpine) + new Vector3(0, 0.15f, 0), v); // the ball's lower side clears the pelvis
        s.Run(1f);

        Assert.True(r.InRagdoll);
        // One fall raises both events once, so either count reaching 2 would mean a repeated fall.
        Assert.Equal((1, 1), (falls.Own, falls.Any));
        Assert.False(enemy.CurrentHumanInfo!.animator!.Enabled);
        Assert.All(r.Bones, b => Assert.False(b.MainRigidbody!.IsKinematic));
        Assert.All(r.Bones, b => Assert.True(b.MainRigidbody!.UseGravity));

        // Bones inside the hit sphere are pushed along the ball, more the farther from the contact;
        // the one at the contact hardly at all. Every other bone gets the counter force.
        Assert.InRange(r.HitBones.Count, 3, r.Bones.Count - 1);
        Assert.Equal(r.HitBones.Count, r.HitForces.Count);
        Assert.All(r.HitForces, f => Assert.True(f.Z >= 0f));
        Assert.Contains(r.HitForces, f => f.Length() < 0.05f * r.maxForce.Z);
        Assert.Contains(r.HitForces, f => f.Z > 0.5f * r.maxForce.Z);
        Assert.True(r.CounterForce.Z < 0f);
        // The human is knocked over backwards, away from the shooter.
        Assert.True(Centre(r, BoneType.Head).Y < 0.6f, $"head at {Centre(r, BoneType.Head)}");
        // The defender stood at z = 5, so a head beyond 5.3 has moved at least 0.3 along the shot.
        Assert.True(Centre(r, BoneType.Head).Z > 5.3f, $"head at {Centre(r, BoneType.Head)}");

        s.Shoot(Centre(r, BoneType.Pelvis), v); // a fallen human does not fall again
        s.Run(0.5f);
        Assert.Equal((1, 1), (falls.Own, falls.Any));
    }

    [Fact]
    public void A_touch_below_the_threshold_spends_the_bone_it_touched_and_a_fast_hit_elsewhere_still_knocks_down()
    {
        using var s = new HumanStage();
        var enemy = StillDefender(s);
        var r = enemy.Ragdoll!;
        using var falls = new FallCounter(r);
        var head = r.Bones[(int)BoneType.Head];

        // At 70% of the threshold speed the touch is recorded on the head but does not start the
        // ragdoll.
        s.Shoot(Centre(r, BoneType.Head), new Vector3(0, 0, r.velocityForStart * 0.7f), distance: 0.3f);
        s.Run(1f);
        Assert.True(head.OnRagdoll && head.BallCollision);
        Assert.False(r.InRagdoll);

        // The same bone is hit again, now at 12, and the human still stands: a bone reports only
        // its first ball contact. The pelvis has not reported yet, so the same speed there brings
        // the fall.
        s.Shoot(Centre(r, BoneType.Head), new Vector3(0, 0, 12f));
        s.Run(0.4f);
        Assert.False(r.InRagdoll); // the head reported already
        Assert.Equal(0, falls.Own);

        s.Shoot(Centre(r, BoneType.Pelvis), new Vector3(0, 0, 12f));
        s.Run(0.4f);
        Assert.True(r.InRagdoll);
        Assert.Equal(1, falls.Own);
    }

    public static TheoryData<string, bool> Impactors => new()
    {
        { Bone.BALL_TAG, true },
        { Bone.CHARACTER_TAG, false },
    };

    [Theory]
    [MemberData(nameof(Impactors))]
    public void A_human_impact_uses_the_human_coefficients_and_a_ball_the_ball_ones(string tag, bool isBall)
    {
        using var s = new HumanStage();
        // Each kind pushes along one axis only, so the forces tell which set was used.
        var enemy = StillDefender(s, r =>
        {
            // A zero coefficient keeps its axis at exactly 0, which lets the assertions below
            // compare with 0 without a tolerance.
            r.forceCoefficientsBall = new Vector3(0, 0, 30);
            r.additionalForceCoefficientBall = new Vector3(0, 0, 5);
            r.forceCoefficientsHuman = new Vector3(0, 30, 0);
            r.additionalForceCoefficientHuman = new Vector3(0, 5, 0);
        });
        var r = enemy.Ragdoll!;
        var go = new GameObject(s.World, "impactor") { Tag = tag };
        // Starting 1 unit in front and closing at 9 per second, the box arrives in about 0.1 s,
        // having sunk roughly 0.2 with gravity off, so half a second of running covers the impact.
        go.Transform.Position = Centre(r, BoneType.MiddleSpine) - new Vector3(0, 0, 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        rb.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        rb.Velocity = new Vector3(0, -2f, 9f);
        s.Run(0.5f);

        Assert.True(r.InRagdoll);
        Assert.NotEmpty(r.HitForces);
        if (isBall)
        {
            Assert.All(r.HitForces, f => Assert.Equal(0f, f.Y));
            Assert.Contains(r.HitForces, f => f.Z > 0f);
            Assert.True(r.CounterForce.Z < 0f && r.CounterForce.Y == 0f);
        }
        else
        {
            Assert.All(r.HitForces, f => Assert.Equal(0f, f.Z));
            Assert.Contains(r.HitForces, f => f.Y < 0f); // along the impact's downward velocity
            Assert.True(r.CounterForce.Y < 0f && r.CounterForce.Z == 0f); // vertically with the hit
        }
    }

    /// <summary>
    /// A limit of 1e6 stands for an axis left uncut, so the last two rows show that cutting one
    /// axis does not scale the others.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Limits => new()
    {
        // maxForce, forceCoefficientsBall
        { new Vector3(100, 100, 100), new Vector3(500, 500, 500) },  // the default limit
        { new Vector3(4, 1e6f, 1e6f), new Vector3(400, 400, 400) },  // x alone is cut
        { new Vector3(1e6f, 1e6f, 50), new Vector3(400, 400, 400) }, // z alone is cut
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Every_axis_of_every_hit_force_is_limited_on_its_own(Vector3 maxForce, Vector3 coefficients)
    {
        using var s = new HumanStage();
        var enemy = StillDefender(s, r =>
        {
            r.maxForce = maxForce;
            r.forceCoefficientsBall = coefficients;
            r.maxAdditionalForce = new Vector3(7, 7, 7);
        });
        var r = enemy.Ragdoll!;
        // The signs differ between axes (+, -, +), so a limit that dropped the sign would be
        // caught on y.
        var v = new Vector3(3f, -2f, 16f);
        s.Shoot(Centre(r, BoneType.MiddleSpine) + new Vector3(0.05f, 0, 0), v);
        s.Run(0.5f);

        Assert.True(r.InRagdoll);
        foreach (var f in r.HitForces)
        {
            Assert.InRange(MathF.Abs(f.X), 0f, maxForce.X + 1e-3f);
            Assert.InRange(MathF.Abs(f.Y), 0f, maxForce.Y + 1e-3f);
            Assert.InRange(MathF.Abs(f.Z), 0f, maxForce.Z + 1e-3f);
        }
        // The bones far from the contact reach each limit that applies, keeping the sign of the hit.
        for (int axis = 0; axis < 3; axis++)
        {
            float limit = axis == 0 ? maxForce.X : axis == 1 ? maxForce.Y : maxForce.Z;
            // Axes with the 1e6 limit are skipped, as no force is expected to reach it.
            if (limit > 1e5f) continue;
            // With the default limit of 100, for instance, some bone must have y = -100, because
            // the ball moves down at -2; in the second row some bone must have x = +4.
            Assert.Contains(r.HitForces, f => MathF.Abs(Get(f, axis) - MathF.Sign(Get(v, axis)) * limit) < 1e-3f);
        }
        // The counter force: against the hit horizontally, with it vertically, each axis cut to 7.
        Assert.Equal(new Vector3(-7, -7, -7), r.CounterForce);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    [Fact]
    public void A_ball_hitting_the_christmas_hat_first_knocks_the_human_down_and_the_hat_flies_off()
    {
        using var s = new HumanStage(StageType.Winter);
        var enemy = StillDefender(s);
        var r = enemy.Ragdoll!;
        var hat = enemy.CurrentHumanInfo!.christmasHatTransform!.GetChild(0).GameObject.GetComponent<Equipment>()!;
        var top = hat.GetComponent<Collider>()!.Bounds;
        using var falls = new FallCounter(r);

        // Aiming 0.1 below the top of the hat's bounds makes the ball meet the hat before the
        // head.
        s.Shoot(new Vector3(top.Center.X, top.Max.Y - 0.1f, top.Center.Z), new Vector3(0, 0, 15));
        s.Run(0.1f);

        Assert.True(hat.WasBallCollision && hat.WasBreak);
        Assert.True(r.InRagdoll);
        Assert.Equal(1, falls.Own);
        Assert.Null(hat.Transform.Parent); // the human no longer carries it (the defender is a root)
        var rb = hat.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        s.Run(0.3f);
        Assert.True(Vector3.Distance(hat.Transform.Position, Centre(r, BoneType.Head)) > 0.3f);
    }

    [Fact]
    public void A_skins_own_cap_is_a_loose_piece_that_flies_off_when_the_human_falls()
    {
        using var s = new HumanStage(profile: true);
        // The skin is chosen before the defender is created, so the human is built wearing it.
        s.Profile.CurrentSkinId = "skin_farmer";
        var enemy = StillDefender(s);
        var r = enemy.Ragdoll!;
        var cap = Assert.Single(r.Equipments);
        Assert.Same(enemy.CurrentHumanInfo!.equipments[0], cap);

        // The shot goes to the spine, not the cap, so it is the fall that has to detach the cap.
        s.Shoot(Centre(r, BoneType.MiddleSpine) + new Vector3(0, 0.15f, 0), new Vector3(0, 0, 16));
        s.Run(0.6f);

        Assert.True(r.InRagdoll && cap.WasBreak);
        Assert.Null(cap.Transform.Parent);
        Assert.False(cap.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Vector3.Distance(cap.Transform.Position, Centre(r, BoneType.Head)) > 0.25f);
    }

    [Fact]
    public void A_human_that_lies_from_the_start_falls_once_when_armed_and_ignores_hits()
    {
        using var s = new HumanStage();
        // The handler is attached during setup because this fall needs no hit; a counter added
        // after the stage has run would miss it.
        int own = 0;
        var enemy = s.Defender(new Vector3(0, 0, 5), setup: e =>
        {
            var ragdoll = e.GetComponent<Ragdoll>()!;
            ragdoll.startRagdollOnStart = true;
            ragdoll.OnRagdollEnable += () => own++;
        });
        s.Run(1.5f);
        var r = enemy.Ragdoll!;
        Assert.Equal(1, own);
        Assert.True(r.IsRagdollEnabled);
        // The two flags part here: the bones are already loose, but InRagdoll, which the hit tests
        // see turn true, stays false even after the shot below.
        Assert.False(r.InRagdoll);
        Assert.True(Centre(r, BoneType.Head).Y < 0.6f);

        s.Shoot(Centre(r, BoneType.MiddleSpine), new Vector3(0, 0, 15));
        s.Run(0.5f);
        Assert.Equal(1, own);
        Assert.False(r.InRagdoll);
    }
}
