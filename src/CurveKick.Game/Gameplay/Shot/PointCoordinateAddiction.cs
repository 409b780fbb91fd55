using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Turns a drag strength (0…1) into a world offset for one control-point coordinate:
/// <see cref="curve"/>(strength) × <see cref="maxOffset"/>.
/// </summary>
public sealed class PointCoordinateAddiction
{
    /// <summary>Largest offset this record can contribute.</summary>
    public float maxOffset = 3f;

    /// <summary>Response shape over 0…1.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public PointCoordinateAddiction() { }

    public PointCoordinateAddiction(float maxOffset, AnimationCurve curve)
    {
        this.maxOffset = maxOffset;
        this.curve = curve;
    }

    public float GetOffsetByForce(float coefficient) => curve.Evaluate(coefficient) * maxOffset;
}
