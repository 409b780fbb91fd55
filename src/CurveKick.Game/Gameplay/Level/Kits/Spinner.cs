using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>Turns its object about its local up axis at a steady rate (coins, keys).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 90f;

    protected override void Update()
    {
        float radians = degreesPerSecond * (MathF.PI / 180f) * Time.DeltaTime;
        if (radians == 0f) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
