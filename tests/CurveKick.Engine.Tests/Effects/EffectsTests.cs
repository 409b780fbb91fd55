/*
 * Runs particle systems and trails for set spans of world time and counts what is alive. The
 * particle tests cover bursts, looping, the cap on particles and allocation during steady running.
 * The trail test moves an object frame by frame and checks how many points remain, so its ranges
 * follow from speed, frame length and point lifetime.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Engine.Tests.Effects;

public class EffectsTests
{
    [Fact]
    public void Burst_emits_once_per_cycle_and_particles_die_after_their_lifetime()
    {
        using var w = TestWorld.Create();
        var ps = new GameObject(w, "fx").AddComponent<ParticleSystem>(p =>
        {
            // With no steady emission the bursts are the only source, and equal lifetime bounds
            // make each particle live exactly 0.3 s.
            p.EmissionRate = 0; p.Duration = 0.5f; p.StartLifetime = new Vector2(0.3f, 0.3f);
            p.Bursts.Add(new ParticleBurst { Time = 0, Count = 12 });
        });
        ps.Play();
        w.Tick(1 / 60f);
        Assert.Equal(12, ps.ParticleCount);
        // About 0.42 s have passed: the particles are past 0.3 s, but the system is still within
        // its 0.5 s duration.
        w.RunFor(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        w.RunFor(0.2f);
        Assert.False(ps.IsPlaying);

        ps.Looping = true;
        ps.Play();
        w.RunFor(1.05f);
        // Bursts at 0, 0.5 and 1.0 s; only the last one is still alive.
        Assert.Equal(12, ps.ParticleCount);
        ps.Stop();
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_never_exceeds_the_buffer_and_steady_running_allocates_nothing()
    {
        using var w = TestWorld.Create();
        // At 1000 per second, half a second would bring 500 particles, ten times what the buffer
        // holds.
        var ps = new GameObject(w, "fx").AddComponent<ParticleSystem>(p => { p.EmissionRate = 1000; p.MaxParticles = 50; p.Looping = true; });
        ps.Play();
        w.RunFor(0.5f);
        Assert.Equal(50, ps.ParticleCount);
        // Read only after the buffer has filled, so that start-up allocations are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Trail_drops_points_as_the_object_moves_and_forgets_old_ones()
    {
        using var w = TestWorld.Create();
        var go = new GameObject(w, "ball");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.25f; t.MinVertexDistance = 0.1f; });
        for (int i = 0; i < 30; i++) { go.Transform.Position = new Vector3(0, 0, i * 0.2f); w.Tick(1 / 60f); }
        // The object moves 0.2 per frame, more than the minimum distance, so each frame adds a
        // point. A lifetime of 0.25 s at 60 frames per second keeps about 15.
        Assert.InRange(trail.PointCount, 14, 17);
        Assert.Equal(go.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);

        // Slow motion still grows the trail once the head is far enough from the last fixed point.
        trail.Clear();
        for (int i = 0; i < 10; i++) { go.Transform.Position += new Vector3(0.04f, 0, 0); w.Tick(1 / 60f); }
        // At 0.04 per frame it takes three frames to pass the 0.1 minimum, so ten frames leave
        // only a few points.
        Assert.InRange(trail.PointCount, 3, 6);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
