using System.Numerics;
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

/// <summary>A world with a two-bone object ("Arm", "Arm/Hand") and helpers for small clips.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public AnimationFixture(float dt = 1f / 60f)
    {
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        World.Scenes.Create("test");
        Root = new GameObject(World, "Model");
        Arm = new GameObject(World, "Arm").Transform;
        Arm.SetParent(Root.Transform, false);
        Hand = new GameObject(World, "Hand").Transform;
        Hand.SetParent(Arm, false);
        Hand.LocalPosition = new Vector3(0, -0.5f, 0);
        Animator = Root.AddComponent<Animator>();
        Dt = dt;
    }

    public World World { get; }
    public GameObject Root { get; }
    public Transform Arm { get; }
    public Transform Hand { get; }
    public Animator Animator { get; }
    public float Dt { get; }

    /// <summary>The arm turns about y from <paramref name="fromDeg"/> to <paramref name="toDeg"/> over the clip, linearly.</summary>
    public static AnimationClip Turn(string name, float length, bool loop, float fromDeg, float toDeg)
    {
        var clip = new AnimationClip(name, length, loop) { Interpolation = AnimationInterpolation.Linear };
        clip.AddRotationTrack("Arm", (0f, 0f, fromDeg, 0f), (length, 0f, toDeg, 0f));
        return clip;
    }

    /// <summary>The arm held at a yaw for the whole clip.</summary>
    public static AnimationClip Hold(string name, float yawDeg, float length = 1f, bool loop = true) => Turn(name, length, loop, yawDeg, yawDeg);

    public static float Yaw(Transform t) => MathUtil.WrapSigned(t.LocalEulerAngles.Y);

    public static AnimatorController Single(AnimationClip clip, string state = "S")
    {
        var c = new AnimatorController("single");
        c.AddState(state, clip);
        return c;
    }

    public void Frames(int n, float? dt = null) => World.Run(n, dt ?? Dt);

    public void Dispose() => World.Dispose();
}

/// <summary>Records the events an object hears, with the arm's yaw at the moment.</summary>
internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public readonly List<(string Name, float ClipTime, float Yaw, string? Text, float Number, long Frame)> Heard = new();
    public Action<AnimationEventArgs>? OnHeard;

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        var arm = Transform.Find("Arm");
        Heard.Add((functionName, args.Time, arm != null ? AnimationFixture.Yaw(arm) : 0f, args.StringParameter, args.FloatParameter, World.Time.FrameCount));
        OnHeard?.Invoke(args);
    }
}
