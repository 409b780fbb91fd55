/*
 * Tests how long debug lines stay listed and that two worlds do not share them. A component draws
 * during a world's tick; the test then reads that world's DebugDraw list and expires old lines
 * itself, in that order, frame by frame.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Engine.Tests.Rendering;

public class DebugDrawTests
{
    private sealed class Drawer : Component
    {
        public float Duration;
        public int Frames;
        /// <summary>
        /// With Frames at 1 only the first update draws; later ones find the counter at zero or
        /// below.
        /// </summary>
        protected internal override void Update()
        {
            if (Frames-- > 0) DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.White, Duration);
        }
    }

    [Theory]
    [InlineData(0f, 1)]   // a plain line lasts the frame it was drawn in
    [InlineData(0.5f, 30)] // half a second at 60 frames a second
    public void Lines_last_their_duration_and_then_go(float duration, int framesShown)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var drawer = new GameObject(world, "drawer").AddComponent<Drawer>();
        drawer.Duration = duration;
        drawer.Frames = 1;
        var debug = DebugDraw.For(world);

        int shown = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Tick(1f / 60f);
            if (debug.Lines.Count > 0) shown++;
            debug.RemoveExpired(); // as the window does after drawing a frame
        }
        // The spare frame leaves room for rounding as steps of 1/60 add up to 0.5, so 30 or 31
        // pass. A zero duration can reach 1 only because lines are counted before they are
        // expired.
        Assert.InRange(shown, framesShown, framesShown + 1);
        Assert.Empty(debug.Lines);
    }

    [Fact]
    public void Each_world_keeps_its_own_lines()
    {
        using var a = new World(new WorldOptions { Seed = 1 });
        using var b = new World(new WorldOptions { Seed = 2 });
        DebugDraw.For(a).AddCircle(Vector3.Zero, 1f, Color.White, segments: 12);
        Assert.Equal(12, DebugDraw.For(a).Lines.Count);
        Assert.Empty(DebugDraw.For(b).Lines);
        // The circle is centred on the origin, so the length of an end point is its radius.
        foreach (var line in DebugDraw.For(a).Lines) Assert.Equal(1f, line.To.Length(), 4);
    }
}
