namespace CurveKick.Game.Actors;

/// <summary>Settings of an effect's trail; keys follow <see cref="TrailRenderer"/>'s fields.</summary>
public sealed class TrailPreset
{
    public float lifetime = 0.35f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.1f;
    public int maxPoints = 96;
    public bool glow = true;
    /// <summary>Whether the trail draws as soon as it is built (effects usually switch it on when played).</summary>
    public bool emitting;

    internal void Validate(string key)
    {
        Gameplay.TuningJson.RequirePositive(lifetime, key + ".lifetime");
        Gameplay.TuningJson.RequireAtLeast(startWidth, 0f, key + ".startWidth");
        Gameplay.TuningJson.RequireAtLeast(endWidth, 0f, key + ".endWidth");
        Gameplay.TuningJson.RequirePositive(minVertexDistance, key + ".minVertexDistance");
        if (maxPoints < 2) throw new InvalidDataException($"'{key}.maxPoints' must be at least 2, is {maxPoints}.");
    }

    internal void ApplyTo(TrailRenderer trail)
    {
        trail.Lifetime = lifetime;
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
        trail.StartColor = startColor;
        trail.EndColor = endColor;
        trail.MinVertexDistance = minVertexDistance;
        trail.MaxPoints = maxPoints;
        trail.Glow = glow;
        trail.Emitting = emitting;
    }
}
