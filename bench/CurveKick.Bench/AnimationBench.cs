/*
 * Measures the time and memory of evaluating 180 animators while their states keep changing. Run
 * builds the rigs, then Drive sets parameters and triggers from the frame number alone, so every
 * run sees the same sequence. One cycle goes through the world's own loop; after that Frames calls
 * the animators directly, which keeps the rest of the world's frame out of the figures. Frame
 * numbers run on from phase to phase without a gap, so the trigger pattern is not broken.
 */
using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Game.Actors.Humans;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Bench;

/// <summary>
/// A crowded stage: 150 defenders switching between dancing and walking (2D blend) and 30
/// footballers kicking on repeat. Steady-state evaluation must allocate nothing and stay well
/// inside a frame.
/// </summary>
public static class AnimationBench
{
    public const int Defenders = 150, Kickers = 30;
    public const double MaxMillisecondsPerFrame = 2.0;

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("bench");
        var skins = HumanSkinLibrary.For(world);
        var animations = AnimationLibrary.For(world);
        var defender = animations.GetController("defender");
        var footballer = animations.GetController("footballer");
        var animators = new List<Animator>();
        for (int i = 0; i < Defenders + Kickers; i++)
        {
            var skin = skins.Get(skins.Ids[i % skins.Ids.Count]);
            var rig = HumanoidBuilder.Build(world, skin, controller: i < Defenders ? defender : footballer);
            rig.GameObject.Transform.LocalPosition = new System.Numerics.Vector3(i % 20, 0, i / 20);
            animators.Add(rig.Animator);
        }

        void Drive(int frame)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                // Seven frames of offset per animator spread the transitions over the 240-frame
                // cycle: animator 10 is 70 frames ahead and reaches phase 0 at frame 170.
                int phase = (frame + i * 7) % 240;
                if (i < Defenders)
                {
                    // The two remainders give nine blend directions, standing still included: i =
                    // 5 gets Forward 1 and Right 0.
                    if (phase == 0) { a.SetFloat("Forward", (i % 3) - 1); a.SetFloat("Right", ((i / 3) % 3) - 1); a.SetTrigger("Move"); }
                    else if (phase == 120) { a.SetTrigger("Idle"); a.SetFloat("DanceChance", (i % 10) / 10f); }
                    else if (phase == 135) a.SetTrigger("Dance");
                }
                else if (phase == 0) a.SetTrigger("Hit");
                else if (phase == 150) a.SetTrigger("IdleHit");
            }
        }

        const float dt = 1f / 60f;
        for (int f = 0; f < 240; f++) { Drive(f); world.Tick(dt); } // the real loop once over every state and transition
        void Frames(int first, int count)
        {
            for (int f = first; f < first + count; f++)
            {
                Drive(f);
                for (int i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
            }
        }
        Frames(240, 960); // warm-up until the code is fully compiled

        // 1200 frames are five whole cycles, so each animator gets each of its triggers five times
        // whatever its offset. The time includes Drive's own calls.
        const int frames = 1200;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        Frames(1200, frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = sw.Elapsed.TotalMilliseconds / frames;

        bool ok = allocated == 0 && ms <= MaxMillisecondsPerFrame;
        Console.WriteLine($"animation: {animators.Count} animators, {ms:0.000} ms/frame (need <= {MaxMillisecondsPerFrame}), " +
                          $"{allocated} bytes allocated over {frames} frames (need 0) -> {(ok ? "PASS" : "FAIL")}");
        return ok ? 0 : 1;
    }
}
