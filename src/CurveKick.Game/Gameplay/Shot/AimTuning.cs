using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>The aim's values in the shot tuning file.</summary>
public sealed class AimTuning
{
    public required float beginScale;
    public required float scaleMultiplier;
    public required float countByDistance;
    /// <summary>Corners of a circle's outline.</summary>
    public required int circleSegments;
    /// <summary>Width of a circle's darker rim as a fraction of its radius.</summary>
    public required float circleRimWidth;
    public required Color circleFillColor;
    public required Color circleRimColor;

    internal void Validate()
    {
        TuningJson.RequirePositive(beginScale, "aim.beginScale");
        TuningJson.RequireFinite(scaleMultiplier, "aim.scaleMultiplier");
        TuningJson.RequirePositive(countByDistance, "aim.countByDistance");
        if (circleSegments < 3) throw new InvalidDataException($"'aim.circleSegments' must be at least 3, is {circleSegments}.");
        if (!(circleRimWidth >= 0f && circleRimWidth < 1f)) throw new InvalidDataException($"'aim.circleRimWidth' must be in [0, 1), is {circleRimWidth}.");
    }

    /// <summary>Sets the aim's values and circle look; call before the aim first shows circles.</summary>
    public void Apply(Aim aim)
    {
        aim.beginScale = beginScale;
        aim.scaleMultiplier = scaleMultiplier;
        aim.countByDistance = countByDistance;
        aim.circleMesh = AimCircleMesh.Build(circleSegments, circleRimWidth, circleFillColor, circleRimColor);
    }
}
