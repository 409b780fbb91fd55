using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The shot curve handed from the input to the aim and the ball: a quadratic Bézier curve that starts
/// at the ball, B(t) = (1−t)²·P0 + 2t(1−t)·P1 + t²·P2 with P1 = P0 + <see cref="offsetForSecond"/> and
/// P2 = P0 + <see cref="offsetForThird"/>.
/// </summary>
public sealed class BezieCurve
{
    /// <summary>Offset of the middle control point from the ball, in world units.</summary>
    public Vector3 offsetForSecond;

    /// <summary>Offset of the end point from the ball, in world units.</summary>
    public Vector3 offsetForThird;

    /// <summary>Height scale of the ball's lift during the flight.</summary>
    public float yOffsetEnd;

    public BezieCurve() { }

    public BezieCurve(Vector3 offsetForSecond, Vector3 offsetForThird, float yOffsetEnd)
    {
        this.offsetForSecond = offsetForSecond;
        this.offsetForThird = offsetForThird;
        this.yOffsetEnd = yOffsetEnd;
    }

    public BezieCurve Copy() => new(offsetForSecond, offsetForThird, yOffsetEnd);

    /// <summary>Takes over all values of <paramref name="other"/>, keeping this record's identity.</summary>
    public void CopyFrom(BezieCurve other)
    {
        offsetForSecond = other.offsetForSecond;
        offsetForThird = other.offsetForThird;
        yOffsetEnd = other.yOffsetEnd;
    }

    public override string ToString() => $"BezieCurve(second {offsetForSecond}, third {offsetForThird}, lift {yOffsetEnd})";
}
