/*
 * Checks how CircularMovement carries a kinematic body round a centre: its pace, a radius that
 * swings, its facing, its stop after a ball's hit, and its removal when it has no centre.
 * Circler() builds the centre and the moving body, and each test passes in its own settings.
 * Radius() and Angle() then measure the body's position independently of the component. The
 * expected numbers rest on steps of 0.02 s.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class CircularMovementTests
{
    private static readonly Vector3 Centre = new(1, 0, 2);

    private static (CircularMovement Circle, Rigidbody Body) Circler(ObstacleScene s, Vector3 start, Action<CircularMovement> setup, float startYaw = 0f)
    {
        var centre = s.Object("Centre", Centre);
        Rigidbody body = null!;
        var go = s.Build("Circler", start, go =>
        {
            go.Transform.EulerAngles = new Vector3(0, startYaw, 0);
            body = go.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            go.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 1f, 0.6f));
            // The centre and the settings are set inside the callback, before the component
            // starts; without a centre it would remove itself.
            go.AddComponent<CircularMovement>(c => { c.center = centre.Transform; setup(c); });
        });
        return (go.GetComponent<CircularMovement>()!, body);
    }

    /// <summary>
    /// Measured in the x–z plane only, so the body's height has no part in it.
    /// </summary>
    private static float Radius(Rigidbody body)
    {
        var p = body.Transform.Position;
        return new Vector2(p.X - Centre.X, p.Z - Centre.Z).Length();
    }

    /// <summary>
    /// 0° lies along +x and 90° along +z, so a body 3 units along +z from the centre is at 90°.
    /// Wrapped to a full turn, so 450° and 90° compare as equal.
    /// </summary>
    private static float Angle(Rigidbody body)
    {
        var p = body.Transform.Position;
        return MathUtil.Wrap360(MathF.Atan2(p.Z - Centre.Z, p.X - Centre.X) * MathUtil.Rad2Deg);
    }

    [Fact]
    public void It_goes_round_from_where_it_stands_one_turn_per_angleDuration()
    {
        using var s = new ObstacleScene();
        // Starts on the circle at 90° (straight along +z from the centre).
        var (circle, body) = Circler(s, Centre + new Vector3(0, 0.5f, 3), c => { c.radius = 3f; c.angleDuration = 2f; });
        Assert.Equal(90f, circle.angleOffset, 0.01f);

        // Placement reads the angle before the step's tweens advance: one step (3.6°) behind.
        s.Seconds(0.5f);
        Assert.Equal(90f + 90f, Angle(body), 4f);
        Assert.Equal(3f, Radius(body), 0.01f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1e-4f); // the height is kept

        // Now two seconds in all, one whole angleDuration, so the body is back at its starting
        // angle.
        s.Seconds(1.5f);
        Assert.Equal(90f, Angle(body), 4f);
    }

    [Theory]
    [InlineData(false, 3f, 3f)]
    [InlineData(true, 3f, 5f)]
    public void With_a_dynamic_radius_it_swings_between_radius_and_maxRadius(bool dynamic, float min, float max)
    {
        using var s = new ObstacleScene();
        var (_, body) = Circler(s, Centre + new Vector3(3, 0, 0), c =>
        {
            c.radius = 3f;
            c.useDynamicRadius = dynamic;
            c.maxRadius = 5f;
            c.maxRadiusDuration = 0.5f;
            c.maxRadiusCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
            c.angleDuration = 3f;
        });

        var radii = new List<float>();
        for (int i = 0; i < 150; i++) { s.Steps(1); radii.Add(Radius(body)); }

        Assert.Equal(min, radii.Min(), 0.02f);
        Assert.Equal(max, radii.Max(), 0.02f);
        if (!dynamic) return;
        // Out and back again: three seconds hold three swings out and three back.
        int turns = 0, last = 0;
        for (int i = 1; i < radii.Count; i++)
        {
            float d = radii[i] - radii[i - 1];
            // Near the ends of a swing the radius hardly changes and the sign of the difference
            // may be mere rounding, so such steps are not counted as turns.
            if (MathF.Abs(d) < 1e-4f) continue;
            if (last != 0 && MathF.Sign(d) != last) turns++;
            last = MathF.Sign(d);
        }
        // Six half swings of 0.5 s fill the three seconds, with five reversals between them.
        Assert.Equal(5, turns);
        // Index 24 is the 25th step: 25 × 0.02 s = 0.5 s. Index 49 is likewise the end of the
        // first second.
        Assert.Equal(max, radii[24], 0.02f); // out after 0.5 s
        Assert.Equal(min, radii[49], 0.02f); // back after 1 s
    }

    [Fact]
    public void It_faces_along_the_circle_when_asked()
    {
        using var s = new ObstacleScene();
        var (circle, body) = Circler(s, Centre + new Vector3(2, 0, 0), c =>
        {
            c.radius = 2f;
            c.angleDuration = 4f;
            c.isNeedRotate = true;
            c.useBeginAngle = true;
        }, startYaw: 30f);
        Assert.Equal(30f, circle.beginAngle, 0.01f);

        s.Seconds(1f);

        float angle = circle.CurrentAngle;
        Assert.Equal(90f, angle, 1.5f);
        // Yaw runs against the circle's angle, hence the minus, and the starting yaw is taken off
        // as well: at 90° the facing is −90 − 30 = −120, wrapped to 240°.
        Assert.Equal(MathUtil.Wrap360(-angle - 30f), body.Transform.EulerAngles.Y, 2f);
    }

    [Fact]
    public void A_ball_stops_it_for_good_when_isStopAfterCollision()
    {
        using var s = new ObstacleScene();
        var (circle, body) = Circler(s, Centre + new Vector3(2, 0, 0), c => { c.radius = 2f; c.angleDuration = 4f; c.isStopAfterCollision = true; });
        s.Seconds(0.2f);
        var p = body.Transform.Position;
        // Launched from behind: here the body moves mostly towards +z at about 3.1 units a second,
        // so a ball at 12 makes up the 2 units within the 0.3 s that follow.
        s.Ball(p + new Vector3(0, 0, -2f), new Vector3(0, 0, 12f));

        s.Seconds(0.3f);
        Assert.False(circle.canMove);
        var stopped = body.Transform.Position;
        // At 90° a second, a body that started moving again would be a quarter turn away by now.
        s.Seconds(1f);
        VectorAssert.Near(stopped, body.Transform.Position, 1e-4f, "after the hit");
    }

    [Fact]
    public void Without_a_centre_it_removes_itself()
    {
        using var s = new ObstacleScene();
        var go = s.Build("Lost", Vector3.Zero, go => go.AddComponent<CircularMovement>());
        s.Steps(1);
        Assert.Null(go.GetComponent<CircularMovement>());
    }
}
