using System.Numerics;

namespace CurveKick.Engine.Tests.Tweening;

/// <summary>A world with one live scene for tween tests, stepped in 60 Hz frames.</summary>
internal sealed class TweenWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TweenWorld()
    {
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        Scene = World.Scenes.Create("test");
    }

    public World World { get; }
    public Scene Scene { get; }
    public CurveKick.Engine.Tweening.TweenManager Tweens => World.Tweens;

    public Transform Object(string name = "obj", Vector3 position = default)
    {
        var go = new GameObject(World, name, Scene);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>Runs whole 60 Hz frames for <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => World.Run((int)MathF.Round(seconds * 60f), Frame);

    public void Frames(int frames) => World.Run(frames, Frame);

    public void Dispose() => World.Dispose();
}
