using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Bench;

/// <summary>
/// Aiming frames: a finger moving every frame reshapes the shot curve and redraws the aim row.
/// Reports time and managed allocation per frame; steady aiming should allocate nothing in the
/// shot code (what remains is the engine's own per-frame cost).
/// </summary>
public static class ShotBench
{
    public static void Run(int frames = 20_000)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var scene = world.Scenes.Create("bench");
        var shot = ShotTuning.Load(world);

        var input = new GameObject(world, "Input", scene).AddComponent<BezieControll>();
        shot.Apply(input);
        var ballObject = new GameObject(world, "Ball", scene);
        ballObject.AddComponent<BallPhysics>();
        var aim = new GameObject(world, "Aim", scene).AddComponent<Aim>();
        shot.aim.Apply(aim);
        aim.SetBallTransform(ballObject.Transform);
        Action<bool, BezieCurve> show = (available, curve) => { if (available) aim.UpdateAim(curve); else aim.DisableAim(); };
        BezieControll.OnBallDrag += show;

        var size = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var begin = new Vector2(0.5f, 0.3f) * size;
        world.Input.PointerDown(0, begin - new Vector2(0, 12));
        world.Input.PointerMove(0, begin);
        world.Tick(1f / 60f);

        // Sweep the finger left and right, with a little power, so the row length changes a bit.
        void Frame(int i)
        {
            float phase = MathF.Sin(i * 0.05f);
            world.Input.PointerMove(0, begin + new Vector2(phase * 0.35f, 0.1f + 0.05f * phase) * size);
            world.Tick(1f / 60f);
        }

        for (int i = 0; i < 600; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        BezieControll.OnBallDrag -= show;
        Console.WriteLine($"shot aiming: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F2} µs/frame, " +
                          $"{(double)bytes / frames:F1} B/frame allocated, {aim.ExistedCircles.Count} circles");
    }
}
