/*
 * Checks two visual aids in small hand-built worlds: a target disc struck by a ball, and an arrow
 * hovering over a human. Each test makes its own seeded world with exceptions rethrown, wires the
 * components by hand, runs simulated time and reads the result. The wiring must be complete before
 * Show or SetActive(true) puts the aid to work.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Levels;

public class AimingAidsTests
{
    private sealed class FallingHuman : Ragdoll
    {
        /// <summary>
        /// Raises the ragdoll event from inside a subclass, so no physical fall has to be
        /// simulated.
        /// </summary>
        public void Fall() => RaiseRagdollEnabled();
    }

    [Fact]
    public void A_target_disc_reports_the_ball_once_and_hides()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var disc = new GameObject(world, "Target");
        disc.Transform.Position = new Vector3(0f, 1f, 5f);
        var target = disc.AddComponent<TargetCircle>();
        target.meshRenderer = disc.AddComponent<MeshRenderer>();
        var volume = disc.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f, 2f, 0.2f);
        volume.IsTrigger = true;
        target.collider = volume;
        int hits = 0;
        target.OnTargetCollision += () => hits++;
        target.Show();

        var ball = new GameObject(world, "Ball") { Tag = TargetCircle.BALL_TAG };
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        // The ball touches the disc's near face (z 4.9) when its centre is at 4.65, after about
        // 0.47 s, well inside the one-second run.
        body.Velocity = new Vector3(0f, 0f, 10f);
        world.RunFor(1f);
        // Back through the disc's place: it is hidden and its volume is off.
        body.Position = new Vector3(0f, 1f, 3f);
        body.Velocity = new Vector3(0f, 0f, 10f);
        world.RunFor(0.5f);

        Assert.Equal(1, hits);
        Assert.True(target.IsColided);
        Assert.False(target.meshRenderer.Enabled);
        Assert.False(volume.Enabled);
    }

    [Fact]
    public void An_arrow_spins_and_bobs_over_its_human_and_hides_for_good_when_it_falls()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var human = new GameObject(world, "Human").AddComponent<FallingHuman>();
        var marker = new GameObject(world, "Arrow");
        // Kept inactive while its fields are set, so the arrow starts with its speed, curve and
        // ragdoll in place.
        marker.SetActive(false);
        marker.Transform.Position = new Vector3(0f, 3f, 0f);
        var arrow = marker.AddComponent<Arrow>();
        arrow.moveSpeed = 1f;
        // The curve multiplies the start height of 3: 4.5 at the middle key, 3 at both ends.
        arrow.moveCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        arrow.Ragdoll = human;
        marker.SetActive(true);

        world.RunFor(0.5f);
        Assert.InRange(marker.Transform.Position.Y, 4.2f, 4.5f); // half-way through a bob: 1.5 x its start height
        Assert.NotEqual(Quaternion.Identity, marker.Transform.Rotation);
        world.RunFor(0.5f);
        Assert.InRange(marker.Transform.Position.Y, 2.9f, 3.2f); // the bob starts again

        human.Fall();
        Assert.False(marker.ActiveSelf);
        world.RunFor(0.5f);
        Assert.False(marker.ActiveSelf);
    }
}
