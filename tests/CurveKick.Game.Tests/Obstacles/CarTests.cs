/*
 * Checks that a Car rolls its wheels by the distance it moves, forwards or backwards according to
 * its facing, and leaves them still while it stands. The first test moves a hand-built car frame
 * by frame and measures one wheel; the second uses the kit's car with its four wheels.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class CarTests
{
    private const float DegreesPerUnit = 40f;

    [Theory]
    // The car faces its local −x: at yaw 0 that is −x, at yaw 90 it is +z.
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(90f, 0f, 1f, 1f)]
    [InlineData(90f, 0f, -1f, -1f)]
    [InlineData(180f, 1f, 0f, 1f)]
    public void Wheels_turn_forwards_or_backwards_with_the_motion(float yaw, float dx, float dz, float sign)
    {
        using var s = new ObstacleScene();
        var car = s.Build("Car", Vector3.Zero, go =>
        {
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var wheel = new GameObject(s.World, "Wheel", s.Scene);
            wheel.Transform.SetParent(go.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(-1, 0.3f, 0.8f);
            // At 40° per unit, the one unit driven turns the wheel 40°, far from the half turn
            // where a signed angle would flip.
            go.AddComponent<Car>(c => { c.wheels = new List<Transform> { wheel.Transform }; c.speedCoefficient = DegreesPerUnit; });
        });
        var wheel = car.Transform.GetChild(0);
        // One step at the start position lets the car start before it is moved.
        s.Steps(1);

        // One unit over ten frames.
        for (int i = 1; i <= 10; i++)
        {
            car.Transform.Position = new Vector3(dx, 0, dz) * (i * 0.1f);
            s.Steps(1);
        }

        // Backward rolling may read as 320°; the signed form makes it −40°, which matches sign *
        // DegreesPerUnit.
        float turned = MathUtil.WrapSigned(wheel.LocalEulerAngles.Z);
        Assert.Equal(sign * DegreesPerUnit, turned, 0.1f);
        Assert.Equal(0f, MathUtil.WrapSigned(wheel.LocalEulerAngles.X), 0.01f);
        Assert.Equal(0f, MathUtil.WrapSigned(wheel.LocalEulerAngles.Y), 0.01f);
    }

    [Fact]
    public void Standing_still_leaves_the_wheels_alone()
    {
        using var s = new ObstacleScene();
        var car = s.Kit("car", new Vector3(3, 0, 3));
        var wheels = car.GetComponent<Car>()!.wheels;
        Assert.Equal(4, wheels.Count);
        var before = wheels.ConvertAll(w => w.LocalRotation);
        s.Seconds(0.5f);
        // Compared without a tolerance: a resting car must not turn its wheels even slightly.
        for (int i = 0; i < wheels.Count; i++) Assert.Equal(before[i], wheels[i].LocalRotation);
    }
}
