/*
 * Checks the animation loops of humans outside the match: the shop preview, which dances on
 * request, and the spectator, which draws clips by itself. Both put a template model into the
 * world, run it and read the animator's triggers, states and parameters. The dance and the clips
 * move on through events at their ends, so time has to pass before the next choice appears.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Humans;

public class PreviewAndCrowdTests
{
    [Fact]
    public void The_shop_preview_dances_only_once_started_and_loops_idle_then_a_dance()
    {
        using var s = new HumanStage();
        var model = s.World.Instantiate(HumanTemplates.For(s.World).Human("cheerleader"));
        var info = model.GetComponent<HumanInfo>()!;
        info.CreateHuman(true, false, false, false);
        var dance = model.GetComponent<RandomDanceAnimation>()!;
        var animator = info.animator!;

        dance.OnDanceEnded(); // before PlayDace: nothing
        s.Run(0.5f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsTriggerSet(RandomDanceAnimation.IDLE) || animator.IsTriggerSet(RandomDanceAnimation.DANCE_TRIGGER));

        dance.PlayDace();
        Assert.Equal("random_dance", animator.Controller!.Name);
        s.Run(0.35f);
        // The dance may still be blending in at this moment, in which case it is the next state
        // and not the current one.
        var state = animator.IsInTransition ? animator.GetNextStateInfo().Name : animator.GetCurrentStateInfo().Name;
        Assert.StartsWith("Dance", state);
        s.Run(3f); // the dance's end event brings it back to idle and on to the next dance
        Assert.True(dance.IsDancePlayed);
        // By now the loop may be at any point, so idle and each of the dances are accepted.
        Assert.Contains(animator.GetCurrentStateInfo().Name, new[] { "Idle", "DanceArms", "DanceTwist", "DanceJump" });
    }

    [Fact]
    public void A_spectator_draws_a_clip_when_created_and_again_at_the_end_of_each()
    {
        using var s = new HumanStage();
        var model = s.World.Instantiate(HumanTemplates.For(s.World).Human("default_man"));
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = AnimationLibrary.For(s.World).GetController("npc");
        var npc = model.AddComponent<NpcAnimation>();
        // The trigger is already set before any tick, so the first draw happens as the component
        // is added.
        Assert.True(animator.IsTriggerSet(NpcAnimation.ANIMATION_TRIGGER));
        float first = animator.GetFloat(NpcAnimation.ANIMATION_CHANCE);

        int changes = 0;
        float last = first;
        for (int i = 0; i < 60 * 8; i++)
        {
            s.World.Tick(HumanStage.Frame);
            float now = animator.GetFloat(NpcAnimation.ANIMATION_CHANCE);
            // A draw is noticed only when the value differs from the last one, so a repeated value
            // goes uncounted and the total is a lower bound.
            if (now != last) { changes++; last = now; }
        }
        Assert.True(changes >= 2, $"{changes} new draws in 8 s");
        Assert.NotNull(npc);
    }
}
