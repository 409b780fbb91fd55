/*
 * Checks the row of circles that Aim draws from the ball along a planned shot, and the disc mesh
 * from AimCircleMesh. Scene sets up a world with a ball and an Aim bound to it; a test then calls
 * UpdateAim with a curve and reads ExistedCircles. The row starts with a hidden circle on the ball
 * itself, so the visible count is one less than the row's length. The pooling test builds its own
 * scene, because there the circles are taken from a PoolManager and returned to it.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class AimTests
{
    /// <summary>
    /// Off the origin on every axis, so a circle placed from the world origin instead of the ball
    /// would show.
    /// </summary>
    private static readonly Vector3 BallAt = new(3f, 0.2f, 7f);

    /// <summary>
    /// The caller owns the returned ShotScene and disposes it. The Aim stands away from the ball on
    /// purpose: circles are its children, yet their places must be measured from the ball.
    /// </summary>
    private static (ShotScene Scene, Aim Aim) Scene(float spacing = 1f)
    {
        var s = new ShotScene();
        var ball = s.AddBall(BallAt);
        var aim = s.Add<Aim>("Aim", a => { a.countByDistance = spacing; a.beginScale = 0.4f; });
        aim.Transform.Position = new Vector3(-5f, 1f, 2f);
        aim.SetBallTransform(ball.Transform);
        return (s, aim);
    }

    /// <summary>
    /// Counts by ActiveInHierarchy, so a circle under an inactive parent counts as hidden too.
    /// </summary>
    private static int Visible(Aim aim)
    {
        int n = 0;
        foreach (var c in aim.ExistedCircles) if (c.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    [Fact]
    public void Circles_follow_the_ground_track_and_climb_linearly()
    {
        var (s, aim) = Scene(spacing: 1f);
        using var _ = s;
        // A straight 10-unit shot: B(t).z = 10t on the ground.
        aim.UpdateAim(new BezieCurve(new Vector3(0, 0, 5), new Vector3(0, 0, 10), 2f));

        var circles = aim.ExistedCircles;
        // Ten units at a spacing of 1 give ten circles from 0 to 9. The length is summed
        // numerically, so an eleventh at the very end may just fit or just miss.
        Assert.InRange(circles.Count, 10, 11);
        Assert.False(circles[0].GameObject.ActiveInHierarchy);
        Assert.Equal(circles.Count - 1, Visible(aim));
        for (int i = 0; i < circles.Count; i++)
        {
            var p = circles[i].Transform.Position - BallAt;
            // The curve parameter is recovered from the circle's own z. Half-way, at t = 0.5, the
            // circle must sit at (0, 1, 5) from the ball, because the end lift of 2 is applied in
            // proportion to t.
            float t = p.Z / 10f;
            VectorAssert.Near(new Vector3(0f, 2f * t, 10f * t), p, 1e-3f, $"circle {i}");
            Assert.Equal(new Vector3(0.4f), circles[i].Transform.LossyScale);
            Assert.Same(aim.Transform, circles[i].Transform.Parent);
            if (i > 0)
            {
                float spacing = p.Z - (circles[i - 1].Transform.Position.Z - BallAt.Z);
                Assert.InRange(spacing, 0.97f, 1.03f);
            }
        }
        Assert.InRange(circles[^1].Transform.Position.Z - BallAt.Z, 9f, 10f);
    }

    [Fact]
    public void Sideways_bend_moves_the_row_and_heights_ignore_the_curve_height()
    {
        var (s, aim) = Scene(spacing: 1.5f);
        using var _ = s;
        // The middle point is raised by 4, which must not show in the row: the expected height
        // below uses only the end lift of 1.5.
        var curve = new BezieCurve(new Vector3(-3f, 4f, 6f), new Vector3(-1f, 0f, 20f), 1.5f);
        aim.UpdateAim(curve);

        var p0 = BallAt;
        var p1 = p0 + curve.offsetForSecond;
        var p2 = p0 + curve.offsetForThird;
        // Measured with the world's own fixed step, so the parameter step derived from it matches
        // the one the row is built with.
        float length = BallPhysics.CalculateDistance(p0, p1, p2, s.World.Time.FixedDeltaTime);
        float step = 1.5f / length;
        var circles = aim.ExistedCircles;
        for (int i = 0; i < circles.Count; i++)
        {
            float t = i * step;
            var b = BallPhysics.GetPositionByTime(p0, p1, p2, t);
            VectorAssert.Near(new Vector3(b.X, p0.Y + 1.5f * t, b.Z), circles[i].Transform.Position, 1e-3f, $"circle {i}");
        }
        // Half-way along, x is 0.5 * -3 + 0.25 * -1 = -1.75 from the ball, well past the limit of
        // -1.
        Assert.True(circles[circles.Count / 2].Transform.Position.X < BallAt.X - 1f, "the row bends to the left");
    }

    [Fact]
    public void Redrawing_keeps_one_row_and_reuses_its_circles()
    {
        var (s, aim) = Scene();
        using var _ = s;
        var curve = new BezieCurve(new Vector3(0, 0, 5), new Vector3(0, 0, 10), 1f);
        aim.UpdateAim(curve);
        int count = aim.ExistedCircles.Count;
        int objects = s.World.ObjectCount;

        aim.UpdateAim(curve);
        aim.UpdateAim(curve);

        Assert.Equal(count, aim.ExistedCircles.Count);
        Assert.Equal(count - 1, Visible(aim));
        // An unchanged object count shows that the two redraws made no new circles, not merely
        // that extra ones were hidden.
        Assert.Equal(objects, s.World.ObjectCount);
        Assert.Equal(count, aim.Transform.ChildCount);

        // A shorter row puts the circles it no longer needs away.
        aim.UpdateAim(new BezieCurve(new Vector3(0, 0, 2), new Vector3(0, 0, 4), 1f));
        Assert.InRange(aim.ExistedCircles.Count, 4, 5);
        Assert.Equal(aim.ExistedCircles.Count - 1, Visible(aim));
        // Counts the children rather than ExistedCircles, so a circle left showing from the longer
        // row would be caught.
        int active = 0;
        foreach (var child in aim.Transform.Children) if (child.GameObject.ActiveSelf) active++;
        Assert.Equal(aim.ExistedCircles.Count - 1, active);

        aim.DisableAim();
        Assert.Empty(aim.ExistedCircles);
        foreach (var child in aim.Transform.Children) Assert.False(child.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_an_object_pool_the_circles_come_from_it_and_go_back_to_it()
    {
        using var s = new ShotScene();
        var pool = s.Add<PoolManager>("PoolManager");
        var ball = s.AddBall(BallAt);
        var aim = s.Add<Aim>("Aim", a => a.countByDistance = 1f);
        aim.SetBallTransform(ball.Transform);
        var curve = new BezieCurve(new Vector3(0, 0, 5), new Vector3(0, 0, 10), 1f);

        aim.UpdateAim(curve);
        var first = aim.ExistedCircles.ToList();
        int objects = s.World.ObjectCount;
        Assert.All(first, c => Assert.Same(aim.Transform, c.Transform.Parent));

        aim.DisableAim();
        // Circles handed back move from the Aim to the pool and are switched off themselves, not
        // just hidden by a parent.
        Assert.All(first, c => Assert.Same(pool.Transform, c.Transform.Parent));
        Assert.All(first, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(pool.HasPools(first[0].GameObject));

        // A redraw takes the same circles out again, in the same order, and makes none.
        aim.UpdateAim(curve);
        // The second redraw has no DisableAim before it, so UpdateAim must also cope with a row
        // that is still out.
        aim.UpdateAim(curve);
        Assert.Equal(first, aim.ExistedCircles);
        Assert.Equal(objects, s.World.ObjectCount);
        Assert.Equal(first.Count - 1, Visible(aim));
        Assert.All(aim.ExistedCircles, c => Assert.Same(aim.Transform, c.Transform.Parent));
    }

    [Fact]
    public void A_vertical_curve_shows_nothing()
    {
        var (s, aim) = Scene();
        using var _ = s;
        // Both offsets point straight up, so the track has no length on the ground and only the
        // hidden circle on the ball is left.
        aim.UpdateAim(new BezieCurve(new Vector3(0, 3, 0), new Vector3(0, 6, 0), 1f));
        Assert.Single(aim.ExistedCircles);
        Assert.Equal(0, Visible(aim));
    }

    [Fact]
    public void A_spacing_of_zero_is_refused_instead_of_looping_forever()
    {
        var (s, aim) = Scene();
        using var _ = s;
        // Without spacing, the parameter step would be 0 and a walk along the curve would never
        // reach its end.
        aim.countByDistance = 0f;
        Assert.Throws<InvalidOperationException>(() => aim.UpdateAim(new BezieCurve(new Vector3(0, 0, 5), new Vector3(0, 0, 10), 1f)));
    }

    [Fact]
    public void The_circle_is_a_flat_two_sided_disc_with_a_darker_rim()
    {
        var fill = Color.White;
        var rim = Color.FromHex("#1E2A40");
        var mesh = AimCircleMesh.Build(16, 0.2f, fill, rim);

        float maxRadius = 0f;
        foreach (var v in mesh.Vertices)
        {
            Assert.Equal(0f, v.Z);
            maxRadius = MathF.Max(maxRadius, new Vector2(v.X, v.Y).Length());
        }
        Assert.Equal(AimCircleMesh.Radius, maxRadius, 4);

        // Both sides wind the same way relative to their normals, and half of the triangles face the camera.
        int towardCamera = 0;
        // Collects the sign of each triangle's winding against its normal. A single entry means
        // that all agree, and the check that it is not 0 rules out triangles without area.
        var windings = new HashSet<int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var n = mesh.Normals[mesh.Indices[i]];
            windings.Add(MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), n)));
            if (n.Z < 0) towardCamera++;
        }
        Assert.Single(windings);
        Assert.NotEqual(0, windings.First());
        // The other half faces away, which makes the disc visible from behind as well.
        Assert.Equal(mesh.TriangleCount / 2, towardCamera);

        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            float r = new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y).Length();
            // Radii from 0.35 to 0.45 are left unchecked, so the border between fill and rim may
            // lie anywhere in that band.
            if (r > 0.45f) Assert.Equal(rim, mesh.Colors[i]);
            if (r < 0.35f) Assert.Equal(fill, mesh.Colors[i]);
        }
    }
}
