using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>A bone's local rotation at a clip time (seconds).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey
{
    /// <summary>Key from Euler angles in degrees (the engine's z, x, y order).</summary>
    public static RotationKey FromEuler(float time, float x, float y, float z) => new(time, MathUtil.Euler(x, y, z));
}
