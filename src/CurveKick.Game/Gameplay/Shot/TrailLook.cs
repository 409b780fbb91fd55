using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>The look of a ribbon trail in a tuning file.</summary>
public sealed class TrailLook
{
    /// <summary>Seconds a point of the ribbon lives.</summary>
    public required float lifetime;
    /// <summary>Width at the head (the ball) and at the tail.</summary>
    public required float startWidth;
    public required float endWidth;
    public required Color startColor;
    public required Color endColor;
    /// <summary>Distance the head moves before the ribbon gets a new point.</summary>
    public required float minVertexDistance;
    /// <summary>Drawn as light added to the picture rather than a painted strip.</summary>
    public bool glow;

    internal void Validate(string key)
    {
        TuningJson.RequirePositive(lifetime, key + ".lifetime");
        TuningJson.RequireAtLeast(startWidth, 0f, key + ".startWidth");
        TuningJson.RequireAtLeast(endWidth, 0f, key + ".endWidth");
        TuningJson.RequirePositive(minVertexDistance, key + ".minVertexDistance");
    }

    public void Apply(TrailRenderer trail)
    {
        trail.Lifetime = lifetime;
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
        trail.StartColor = startColor;
        trail.EndColor = endColor;
        trail.MinVertexDistance = minVertexDistance;
        trail.Glow = glow;
    }
}
