using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Bench;

/// <summary>
/// The curve flight's cost per physics step: a ball flying a very long curve over the ground,
/// against the same ball moved along the same kind of path by a bare kinematic move (the raw
/// physics step). Target: at most 5 µs more per step, and no allocation at all.
/// </summary>
public static class BallFlightBench
{
    private const int Steps = 20_000, Warmup = 1_000;
    private const float Step = 0.02f;
    private const double BudgetMicroseconds = 5.0;

    public static int Run()
    {
        // Alternate the runs so that both see the same machine state; keep the best of three.
        double flight = double.MaxValue, raw = double.MaxValue;
        long flightBytes = long.MaxValue, rawBytes = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var (f, fb) = Measure(flyCurve: true);
            var (r, rb) = Measure(flyCurve: false);
            flight = Math.Min(flight, f); flightBytes = Math.Min(flightBytes, fb);
            raw = Math.Min(raw, r); rawBytes = Math.Min(rawBytes, rb);
        }
        double extra = flight - raw;
        double extraBytes = (double)(flightBytes - rawBytes) / Steps;
        bool ok = extra <= BudgetMicroseconds && flightBytes - rawBytes <= 0;
        Console.WriteLine($"ball flight: {flight:F2} µs/step on the curve, {raw:F2} µs/step raw kinematic move, " +
                          $"{extra:F2} µs extra (budget {BudgetMicroseconds:F0}); {extraBytes:F2} B/step allocated beyond the raw step " +
                          $"({(double)rawBytes / Steps:F2} B/step in the engine's own frame) — {(ok ? "ok" : "OVER BUDGET")}");
        return ok ? 0 : 1;
    }

    private static (double MicrosecondsPerStep, long Bytes) Measure(bool flyCurve)
    {
        using var world = new World(new WorldOptions { Seed = 1, FixedDeltaTime = Step });
        var scene = world.Scenes.Create("bench");
        var tuning = BallTuning.Load(world);
        float length = Speed(tuning) * Step * (Steps + Warmup + 10);
        var ground = new GameObject(world, "Ground", scene) { Layer = tuning.bezieLayer };
        ground.Transform.Position = new Vector3(0f, -0.5f, length / 2f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, length + 20f);
        tuning.ApplyGround(box);
        // The game's own ball, as every ball skin copies it.
        var ball = world.Instantiate(Conten.Default(world).GetBall()!);
        ball.Transform.Position = tuning.startBallOffset;
        world.Tick(0f);

        if (flyCurve)
        {
            // Long and gently bent, so that every measured step is a curve step.
            ball.Shot(new BezieCurve(new Vector3(-3f, 0f, length / 2f), new Vector3(0f, 0f, length), 1.1f));
        }
        else
        {
            var mover = ball.GameObject.AddComponent<RawMover>();
            mover.Body = ball.BallPhysics.MainRigidbody!;
            mover.Velocity = new Vector3(0f, 0f, Speed(tuning));
            world.Tick(0f);
        }

        for (int i = 0; i < Warmup; i++) world.Tick(Step);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) world.Tick(Step);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (flyCurve && ball.BallPhysics.CurrentBallState != BallState.BeziePhysicsUpdate)
            throw new InvalidOperationException("The bench's ball left its curve before the measurement ended.");
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / Steps, bytes);
    }

    private static float Speed(BallTuning tuning) => tuning.speed;

    /// <summary>The bare kinematic move of the raw physics step: no curve, no sweep, no spin.</summary>
    private sealed class RawMover : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Velocity;

        protected internal override void FixedUpdate() => Body.MovePosition(Body.Position + Velocity * Time.FixedDeltaTime);
    }
}
