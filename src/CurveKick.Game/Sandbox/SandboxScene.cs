using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>The playable sandbox pitch shown until the game's own scenes exist, built from the tuning files.</summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>Builds the pitch into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        SandboxFactory.BuildPitch(scene, SandboxTuning.Load(world), BallTuning.Load(world), ShotTuning.Load(world), CameraTuning.Load(world));
    }
}
