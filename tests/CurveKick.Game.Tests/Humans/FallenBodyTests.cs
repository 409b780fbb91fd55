using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Tests.Humans;

public class FallenBodyTests
{
    private static float MaxSpeed(Ragdoll r) => r.Bones.Max(b => b.MainRigidbody!.Velocity.Length());

    /// <summary>How far the worst bone has come off the point of its parent where its joint holds it.</summary>
    private static float WorstJointGap(Ragdoll r) =>
        r.Bones.Where(b => b.Joint != null).Max(b => Vector3.Distance(b.Transform.Parent!.TransformPoint(b.BindLocalPosition), b.Transform.Position));

    private static float Lowest(Ragdoll r) =>
        r.Bones.Min(b => b.GameObject.GetComponents<Collider>().Min(c => c.Bounds.Min.Y));

    public static TheoryData<string, Vector3, float> Shots => new()
    {
        // skin, where on the chest (from its centre), ball speed
        { "skin_woman", new Vector3(0, 0.15f, 0), 18f },
        { "skin_farmer", new Vector3(0.12f, 0.1f, 0), 22f },      // heavy belly, off centre
        { "skin_alien", new Vector3(0, 0.35f, 0), 15f },          // big head, high
        { "skin_zombie", new Vector3(-0.15f, -0.25f, 0), 25f },   // long arms, low and hard
        { "default_skin_id", new Vector3(0, 0.15f, 0), 9f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_knocked_down_body_falls_away_and_comes_to_rest_on_the_ground_in_one_piece(string skin, Vector3 offset, float speed)
    {
        using var s = new HumanStage(profile: true);
        s.Profile.CurrentSkinId = skin;
        var enemy = s.Defender(new Vector3(0, 0, 5));
        s.Run(1.3f); // dancing
        var r = enemy.Ragdoll!;
        var chest = r.Bones[(int)BoneType.MiddleSpine].MainCollider!.Bounds.Center;
        s.Shoot(chest + offset, new Vector3(0, 0, speed));

        float fastest = 0f, worstGap = 0f, lowest = float.MaxValue;
        int fallen = -1;
        for (int i = 0; i < 180; i++)
        {
            s.World.Tick(HumanStage.Frame);
            if (fallen < 0 && r.InRagdoll) fallen = i;
            fastest = MathF.Max(fastest, MaxSpeed(r));
            worstGap = MathF.Max(worstGap, WorstJointGap(r));
            // The dance may leave a foot in the turf at the switch; it is out within a few steps.
            if (fallen >= 0 && i > fallen + 8) lowest = MathF.Min(lowest, Lowest(r));
        }

        Assert.True(r.InRagdoll);
        // No explosion: no bone ever outruns the ball that hit it, no joint comes apart.
        Assert.True(fastest < MathF.Max(8f, 0.8f * speed), $"a bone flew at {fastest:0.0} m/s");
        Assert.True(worstGap < 0.2f, $"a joint opened by {worstGap:0.00} m");
        Assert.True(lowest > -0.05f, $"a bone sank to {lowest:0.000}");
        // After three seconds: at rest, on the ground, every joint closed.
        // (A body may still be rolling onto its side, slowly.)
        Assert.True(MaxSpeed(r) < 0.3f, $"still moving at {MaxSpeed(r):0.00} m/s");
        Assert.True(r.Bones.Average(b => b.MainRigidbody!.Velocity.Length()) < 0.15f, "the body as a whole is at rest");
        Assert.True(Lowest(r) > -0.02f, $"a bone below the ground at {Lowest(r):0.000}");
        Assert.True(WorstJointGap(r) < 0.02f, $"a joint open by {WorstJointGap(r):0.000} m");
        Assert.True(r.Bones[(int)BoneType.Head].MainCollider!.Bounds.Center.Y < 0.45f, "lying down");
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void A_ragdoll_let_go_in_the_rest_pose_without_gravity_stays_put(string skin)
    {
        // Bones of one body that overlap in the rest pose would push each other apart at the switch.
        using var s = new HumanStage();
        var template = HumanTemplates.For(s.World).Human(skin);
        var model = s.World.Instantiate(template);
        model.Transform.Position = new Vector3(0, 0.3f, 0);
        var ragdoll = model.AddComponent<Ragdoll>();
        var info = model.GetComponent<HumanInfo>()!;
        info.animator!.Enabled = false;
        ragdoll.FillBones(info.bones);
        ragdoll.startRagdollOnStart = true;
        ragdoll.Play(info.equipments);
        foreach (var b in info.bones) b.MainRigidbody!.UseGravity = false;
        var start = info.bones.Select(b => b.Transform.Position).ToArray();

        s.Run(0.5f);

        for (int i = 0; i < info.bones.Count; i++)
            Assert.True(Vector3.Distance(start[i], info.bones[i].Transform.Position) < 0.01f, $"{skin}: {info.bones[i].boneType} moved");
    }

    public static TheoryData<string> SkinIds()
    {
        var data = new TheoryData<string>();
        using var w = new World(new WorldOptions { Seed = 1 });
        foreach (var id in HumanSkinLibrary.For(w).Ids) data.Add(id);
        return data;
    }
}
