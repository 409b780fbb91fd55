using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Game.Actors.Humans;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Tests.Humans;

/// <summary>A world over the bundled content with helpers to build humans.</summary>
internal sealed class HumanFixture : GameTestWorld
{
    public HumanFixture()
    {
        Skins = HumanSkinLibrary.For(World);
        Animations = AnimationLibrary.For(World);
    }

    public HumanSkinLibrary Skins { get; }
    public AnimationLibrary Animations { get; }

    public HumanoidRig Build(string skin = "default_man", string? controller = null) =>
        HumanoidBuilder.Build(World, Skins.Get(skin), controller: controller == null ? null : Animations.GetController(controller));
}

/// <summary>Hears the clip events of a model, noting the state's time and a probe taken at each.</summary>
internal sealed class ClipEventLog : Component, IAnimationEventReceiver
{
    public readonly List<(string Name, string State, float Time, long Frame)> Heard = new();
    public Action<string, AnimationEventArgs>? Probe;

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        Heard.Add((functionName, args.StateName, args.Time, World.Time.FrameCount));
        Probe?.Invoke(functionName, args);
    }

    public int Count(string name) => Heard.Count(h => h.Name == name);
}
