using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>A bone's local position (or offset from its rest position) at a clip time (seconds).</summary>
public readonly record struct PositionKey(float Time, Vector3 Value) : ITimedKey;
