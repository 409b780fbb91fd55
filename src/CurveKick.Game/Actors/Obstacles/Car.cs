using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Turns the car's wheels with its motion: forwards (the car faces its local −x) one way,
/// backwards the other, by <see cref="speedCoefficient"/> degrees per unit travelled.
/// </summary>
public sealed class Car : Component
{
    public const float EPSILON = 0.000001f;

    public List<Transform> wheels = new();
    /// <summary>Wheel degrees per world unit travelled.</summary>
    public float speedCoefficient;
    public Vector3 lastPosition;

    protected override void Awake() => lastPosition = Transform.Position;

    protected override void Update()
    {
        var position = Transform.Position;
        var d = new Vector2(position.X - lastPosition.X, position.Z - lastPosition.Z);
        lastPosition = position;
        float distance = d.Length();
        if (distance <= 0f) return;

        float yaw = Transform.EulerAngles.Y * MathUtil.Deg2Rad;
        var facing = new Vector2(Snap(-MathF.Cos(yaw)), Snap(MathF.Sin(yaw)));
        var n = d / distance;
        bool forwards = Sign(facing.X) == Sign(n.X) && Sign(facing.Y) == Sign(n.Y);
        float angle = (forwards ? 1f : -1f) * distance * speedCoefficient;
        var turn = new Vector3(0f, 0f, angle);
        foreach (var wheel in wheels)
            if (wheel != null) wheel.Rotate(turn);
    }

    private static float Snap(float v) => MathF.Abs(v) <= EPSILON ? 0f : v;

    // Zero counts as positive.
    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
