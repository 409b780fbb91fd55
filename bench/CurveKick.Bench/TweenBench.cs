/*
 * Fills a world with endless tweens, then measures three things in turn: the tween update alone,
 * the whole world tick and bare curve evaluation. Each measurement takes the difference of this
 * thread's allocation counter around its loop, and the tween update is timed as well. The same
 * world runs through all of it, so set-up and warm-up must stay ahead of the first counter
 * reading. The figures are only printed; nothing here passes or fails.
 */
using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Tweening;

namespace CurveKick.Bench;

/// <summary>
/// Steady-state cost of running tweens: a field's worth of endless transform tweens, looping
/// sequences with callbacks, unscaled fades and physics movers. Target: 0 bytes allocated per frame.
/// </summary>
internal static class TweenBench
{
    public static void Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var scene = world.Scenes.Create("bench");
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        int callbacks = 0;
        float sink = 0;

        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject(world, "o" + i, scene).Transform;
            // Durations run from 1 s (i % 7 = 0) to 1.6 s (i % 7 = 6), so the moves don't all turn
            // round on the same frame.
            t.TweenMove(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            if (i % 4 == 0) t.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(curve);
            if (i % 5 == 0) t.TweenRotate(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Restart);
        }
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject(world, "s" + i, scene).Transform;
            // The callback closure is created here, during set-up, so it adds nothing to the
            // per-frame byte counts.
            world.Tweens.Sequence()
                .Append(t.TweenLocalMoveY(2f, 0.3f))
                .AppendInterval(0.2f)
                .AppendCallback(() => callbacks++)
                .Join(t.TweenScale(0.5f, 0.3f))
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
        }
        for (int i = 0; i < 200; i++)
            world.Tweens.Value(0f, 1f, 0.7f, v => sink += v).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Unscaled);
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject(world, "p" + i, scene).Transform;
            t.TweenMoveZ(5f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Physics);
        }

        const float dt = 1f / 60f;
        world.Run(120, dt); // warm up: every tween started, every path jitted

        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Tweens.Update(dt, dt);
        sw.Stop();
        long tweenBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // Takes in everything a tick does besides tweens, so its figure is printed without a
        // target.
        for (int i = 0; i < frames; i++) world.Tick(dt);
        long worldBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        float acc = 0;
        // i * 1e-6f sweeps from 0 to just under 1, the whole span between the curve's two keys.
        for (int i = 0; i < 1_000_000; i++) acc += curve.Evaluate(i * 1e-6f);
        long curveBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"tweens: {world.Tweens.ActiveCount} active");
        Console.WriteLine($"tween update: {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {tweenBytes / (double)frames:F1} bytes/frame (target 0)");
        Console.WriteLine($"world tick with tweens: {worldBytes / (double)frames:F1} bytes/frame");
        Console.WriteLine($"curve evaluate: {curveBytes} bytes per million (target 0)");
        // Using the totals keeps the work that feeds them from being dropped as dead code.
        GC.KeepAlive(callbacks + sink + acc);
    }
}
