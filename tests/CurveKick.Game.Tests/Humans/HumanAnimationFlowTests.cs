/*
 * Checks that the bundled controllers and clips move a humanoid rig as the game needs: the kick,
 * the defender's dance and walk, the goalkeeper's side step and the spectator's clips. Each test
 * builds a rig with a named controller, sets parameters or triggers, and ticks the world. It then
 * reads state names, bone positions or angles, and the events that ClipEventLog heard. Frames must
 * run between setting a trigger and reading the state, because the animator blends from one state
 * to the next.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Tests.Humans;

public class HumanAnimationFlowTests
{
    [Fact]
    public void TheKickWindsUpStrikesAheadOfThePelvisAndFollowsThrough()
    {
        using var f = new HumanFixture();
        var rig = f.Build("default_man", "footballer");
        var log = rig.GameObject.AddComponent<ClipEventLog>();
        Vector3 hitFoot = default, hitPelvis = default;
        // The probe runs inside the event call, so it records the pose at the moment of the hit
        // and not the one left at the end of a frame.
        log.Probe = (name, _) => { if (name == "OnHit") { hitFoot = rig.RightFoot.Position; hitPelvis = rig.Pelvis.Position; } };
        f.World.Run(20);
        rig.Animator.SetTrigger("Hit");

        // Frame by frame: where the kicking foot is relative to the pelvis at each moment of the kick.
        var samples = new List<(float Time, Vector3 Foot, Vector3 Pelvis)>();
        for (int i = 0; i < 130; i++)
        {
            f.World.Tick(1f / 60f);
            // During a blend the state being entered is the one sampled. The kick is therefore
            // followed from the start of its blend in, and sampling stops once the blend out
            // begins.
            var info = rig.Animator.IsInTransition ? rig.Animator.GetNextStateInfo() : rig.Animator.GetCurrentStateInfo();
            if (info.Name == "Hit") samples.Add((info.NormalizedTime * info.Length, rig.RightFoot.Position, rig.Pelvis.Position));
        }

        // The lists must match exactly, so an event that is repeated, missing or out of order
        // fails.
        Assert.Equal(new[] { "OnHit", "OnRunEnded" }, log.Heard.Select(h => h.Name));
        Assert.True(hitFoot.Z - hitPelvis.Z > 0.25f, $"foot {hitFoot} pelvis {hitPelvis}");
        Assert.InRange(hitFoot.Y, 0.05f, 0.3f); // low enough to meet a ball on the ground
        // Takes the sampled frame closest to 0.62 s into the clip, since frames need not land on
        // that time exactly.
        var windUp = samples.MinBy(s => MathF.Abs(s.Time - 0.62f));
        Assert.True(windUp.Foot.Z < windUp.Pelvis.Z - 0.1f && windUp.Foot.Y > 0.25f, $"wind-up foot {windUp.Foot}");
        var follow = samples.MinBy(s => MathF.Abs(s.Time - 1.02f));
        Assert.True(follow.Foot.Y > hitFoot.Y + 0.2f, $"follow-through foot {follow.Foot}");
        Assert.Equal("IdleHit", rig.Animator.GetCurrentStateInfo().Name); // back to ready after the kick
    }

    [Fact]
    public void DefenderDancesPicksByChanceEndsWithItsEventAndWalksWhenMoved()
    {
        using var f = new HumanFixture();
        var rig = f.Build("farmer", "defender");
        var log = rig.GameObject.AddComponent<ClipEventLog>();
        f.World.Run(5);
        rig.Animator.SetFloat("DanceChance", 0.5f);
        rig.Animator.SetTrigger("Dance");
        f.World.Run(20);
        Assert.Equal("DanceTwist", rig.Animator.GetCurrentStateInfo().Name);

        f.World.RunFor(2.4f);
        Assert.Equal(1, log.Count("OnDanceEnded"));
        rig.Animator.SetTrigger("Idle"); // what the defender does on that event
        f.World.Run(20);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo().Name);
        Assert.False(rig.Animator.IsTriggerSet("Idle"));

        rig.Animator.SetTrigger("Move");
        rig.Animator.SetFloat("Forward", 1f);
        f.World.Run(20);
        Assert.Equal("Move", rig.Animator.GetCurrentStateInfo().Name);
        var swing = new List<float>();
        // Signed angles keep a leg swinging through zero from looking like a jump of nearly 360
        // degrees. The 48 frames cover 0.8 s of walking.
        for (int i = 0; i < 48; i++) { f.World.Tick(1f / 60f); swing.Add(MathUtil.WrapSigned(rig.LeftHips.LocalEulerAngles.X)); }
        Assert.True(swing.Max() - swing.Min() > 35f, "the legs stride");
        // The count is still one, so neither idling nor walking raised the dance's end event
        // again.
        Assert.Equal(1, log.Count("OnDanceEnded"));
    }

    [Fact]
    public void GoalkeeperSideStepsTowardsTheSignOfSpeed()
    {
        float MaxHipSpread(float speed)
        {
            using var f = new HumanFixture();
            var rig = f.Build("police", "goalkeeper");
            rig.Animator.SetFloat("Speed", speed);
            float spread = float.MinValue;
            for (int i = 0; i < 60; i++)
            {
                f.World.Tick(1f / 60f);
                // Keeps the largest lead of the right leg over the left: 20 degrees right and 5
                // left give 15. Starting from MinValue lets the result stay negative, so a
                // negative maximum proves the left leg led in every frame.
                spread = MathF.Max(spread, MathUtil.WrapSigned(rig.RightHips.LocalEulerAngles.Z) - MathF.Abs(MathUtil.WrapSigned(rig.LeftHips.LocalEulerAngles.Z)));
            }
            return spread; // positive: the right leg reaches out further than the left
        }
        Assert.True(MaxHipSpread(1f) > 10f);
        Assert.True(MaxHipSpread(-1f) < 0f);
    }

    [Fact]
    public void SpectatorPicksAClipByChanceAndCallsBackAtItsEnd()
    {
        using var f = new HumanFixture();
        var rig = f.Build("cheerleader", "npc");
        var log = rig.GameObject.AddComponent<ClipEventLog>();
        rig.Animator.SetFloat("Chance", 0.7f);
        rig.Animator.SetTrigger("Animation");
        f.World.Run(2);
        // Two frames after the trigger the blend may still be running, so the chosen clip is
        // looked for in whichever state is being entered.
        Assert.Equal("Clap", rig.Animator.IsInTransition ? rig.Animator.GetNextStateInfo().Name : rig.Animator.GetCurrentStateInfo().Name);

        f.World.RunFor(2f);
        // Single also fails if the clip reported its end more than once.
        Assert.Equal(("OnAnimationEnded", "Clap"), (log.Heard.Single().Name, log.Heard[0].State));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo().Name); // nobody drew again: it falls back to idling
    }
}
