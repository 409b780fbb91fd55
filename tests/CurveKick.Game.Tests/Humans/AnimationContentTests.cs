/*
 * Checks the animation content against what the game code expects of it. Clip and controller names
 * come from the content itself, so a new clip or controller is tested without a change here.
 * Parameter and event names are written out instead, because the game refers to them by text and a
 * renamed one would no longer match. Each test builds its own HumanFixture and disposes it.
 */
using CurveKick.Engine.Animation;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Tests.Humans;

public class AnimationContentTests
{
    /// <summary>
    /// Only the names leave this method. The fixture is disposed on return, so each test loads its
    /// clip again from a fixture of its own.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        using var f = new HumanFixture();
        var d = new TheoryData<string>();
        foreach (var n in f.Animations.ClipNames()) d.Add(n);
        return d;
    }

    public static TheoryData<string> ControllerNames()
    {
        using var f = new HumanFixture();
        var d = new TheoryData<string>();
        foreach (var n in f.Animations.ControllerNames()) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipLoadsAndAnimatesOnlyBonesOfTheHumanoid(string name)
    {
        using var f = new HumanFixture();
        var clip = f.Animations.GetClip(name);
        var root = f.Build("alien").GameObject.Transform;
        foreach (var track in clip.Tracks)
        {
            // The path must be a known bone name and also resolve in a built human, since a name
            // in the list alone does not show that the hierarchy has it.
            Assert.Contains(track.Path, HumanBones.All);
            Assert.NotNull(root.Find(track.Path));
        }
    }

    [Theory]
    [MemberData(nameof(ControllerNames))]
    public void EveryControllerLoadsAndEachOfItsStatesPlaysOnTheHumanoid(string name)
    {
        using var f = new HumanFixture();
        var rig = f.Build("default_woman", name);
        foreach (var state in rig.Animator.Controller!.States)
        {
            rig.Animator.Play(state.Name);
            f.World.Run(30);
        }
        // Problems while playing are looked for in the world's log: any entry at warning level or
        // above fails the controller.
        Assert.DoesNotContain(f.World.Log.Recent, e => e.Level >= CurveKick.Engine.LogLevel.Warning);
    }

    public static TheoryData<string, string, AnimatorParameterType> Parameters => new()
    {
        { "defender", "Forward", AnimatorParameterType.Float },
        { "defender", "Right", AnimatorParameterType.Float },
        { "defender", "DanceChance", AnimatorParameterType.Float },
        { "defender", "Dance", AnimatorParameterType.Trigger },
        { "defender", "Move", AnimatorParameterType.Trigger },
        { "defender", "Idle", AnimatorParameterType.Trigger },
        { "goalkeeper", "Speed", AnimatorParameterType.Float },
        { "footballer", "Hit", AnimatorParameterType.Trigger },
        { "footballer", "IdleHit", AnimatorParameterType.Trigger },
        { "footballer", "RunBack", AnimatorParameterType.Trigger },
        { "npc", "Chance", AnimatorParameterType.Float },
        { "npc", "Animation", AnimatorParameterType.Trigger },
        { "random_dance", "DanceChance", AnimatorParameterType.Float },
        { "random_dance", "Dance", AnimatorParameterType.Trigger },
        { "random_dance", "Idle", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void ControllersOfferTheParametersTheGameSets(string controller, string parameter, AnimatorParameterType type)
    {
        using var f = new HumanFixture();
        // A parameter that does not exist gives a null type, so a missing name fails the same
        // comparison as a wrong type.
        Assert.Equal(type, f.Animations.GetController(controller).FindParameter(parameter)?.Type);
    }

    /// <summary>
    /// The empty prefix for npc matches every state, so all of that controller's states must meet
    /// the rule.
    /// </summary>
    [Theory]
    [InlineData("defender", "Dance", "OnDanceEnded")]
    [InlineData("random_dance", "Dance", "OnDanceEnded")]
    [InlineData("npc", "", "OnAnimationEnded")]
    public void LoopingActivitiesCallBackAtTheEndOfEachClip(string controller, string statePrefix, string function)
    {
        using var f = new HumanFixture();
        var states = f.Animations.GetController(controller).States.Where(s => s.Name.StartsWith(statePrefix, StringComparison.Ordinal)).ToList();
        // Without this check a prefix that matches nothing would skip the loop and pass.
        Assert.True(states.Count >= 3);
        foreach (var s in states)
        {
            var clip = Assert.IsType<AnimationClip>(s.Motion);
            var last = clip.Events.Last();
            // The closing event must sit exactly at the clip's length; an earlier one would call
            // back before the activity is over.
            Assert.Equal((function, clip.Length), (last.FunctionName, last.Time));
        }
    }

    [Fact]
    public void TheKickHitsBeforeItsRunEnds()
    {
        using var f = new HumanFixture();
        var clip = Assert.IsType<AnimationClip>(f.Animations.GetController("footballer").FindState("Hit")!.Motion);
        // Comparing the whole list fixes both the order and the number of events, so an extra
        // event in the clip fails too. The indexes 0 and 1 below rely on this.
        Assert.Equal(new[] { "OnHit", "OnRunEnded" }, clip.Events.Select(e => e.FunctionName));
        Assert.True(clip.Events[0].Time < clip.Events[1].Time);
        Assert.Equal(clip.Length, clip.Events[1].Time);
    }
}
