using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Tweening;
using CurveKick.Game.Actors;

namespace CurveKick.Bench;

/// <summary>
/// A stage's humans: six dancing defenders, one defender carried to and fro (walking), one
/// side-stepping goalkeeper (every bone a kinematic body following its animation) and two defenders
/// knocked down and lying as ragdolls. One physics step and one frame together must stay within
/// <see cref="MaxMillisecondsPerTick"/> and allocate nothing once running.
/// </summary>
public static class HumansBench
{
    public const double MaxMillisecondsPerTick = 0.5;
    private const float Dt = 0.02f; // one physics step per frame

    public static int Run(string[] args)
    {
        int ticks = args.Length > 0 ? int.Parse(args[0]) : 1500;
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("bench");
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var humans = new List<Enemy>();
        for (int i = 0; i < 8; i++)
        {
            var go = world.Resources.Instantiate(i == 7 ? "templates/actors/goalkeeper" : "templates/actors/defender");
            go.Transform.Position = new Vector3(-4.5f + i * 1.3f, 0, 6f + (i % 2) * 1.5f);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            humans.Add(go.GetComponent<Enemy>()!);
            // The walker and the keeper are carried back and forth for good (one tween, made now).
            if (i == 6 || i == 7) go.Transform.TweenMoveX(go.Transform.Position.X + 1.5f, 1.1f).SetLoops(-1, LoopType.Yoyo);
        }
        var fallen = new List<Enemy>();
        for (int i = 0; i < 2; i++)
        {
            var go = world.Resources.Instantiate("templates/actors/defender");
            // In front of the others: the balls bounce back towards the shooter, away from them.
            go.Transform.Position = new Vector3(-1.5f + i * 3f, 0, 2f);
            fallen.Add(go.GetComponent<Enemy>()!);
        }
        world.Run(30, Dt);
        foreach (var e in fallen)
        {
            // A shot at the chest knocks each one down.
            var chest = e.Ragdoll!.Bones[(int)BoneType.MiddleSpine].MainCollider!.Bounds.Center;
            var ball = world.Resources.Instantiate("templates/balls/default_ball");
            ball.Transform.Position = chest - new Vector3(0, 0, 1f);
            ball.GetComponent<CurveKick.Game.Gameplay.BallPhysics>()!.CurrentBallState = CurveKick.Game.Gameplay.BallState.FreePhysics;
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 18f);
        }
        world.Run(250, Dt); // the fallen settle; every dance, walk and step has come round
        bool down = fallen.TrueForAll(e => e.Ragdoll!.InRagdoll);
        bool standing = humans.TrueForAll(e => !e.Ragdoll!.IsRagdollEnabled);

        for (int i = 0; i < 500; i++) world.Tick(Dt); // warm-up

        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < ticks; i++) world.Tick(Dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = sw.Elapsed.TotalMilliseconds / ticks;

        bool ok = down && standing && allocated == 0 && ms <= MaxMillisecondsPerTick;
        Console.WriteLine($"humans: 8 standing, 2 fallen ({world.Physics.BodyCount} bodies), {ms:0.000} ms per step + frame " +
                          $"(need <= {MaxMillisecondsPerTick}), {allocated} bytes over {ticks} ticks (need 0)" +
                          $"{(down ? "" : ", a shot missed")}{(standing ? "" : ", a standing human fell")} -> {(ok ? "PASS" : "FAIL")}");
        return ok ? 0 : 1;
    }
}
