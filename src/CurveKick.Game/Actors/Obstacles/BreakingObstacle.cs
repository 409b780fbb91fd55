using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// An obstacle made of pieces that all fly apart, once, when the ball strikes one of them at
/// <see cref="minVelocityForBreak"/> or faster.
/// </summary>
public sealed class BreakingObstacle : Component
{
    /// <summary>The obstacle broke; the point of the strike.</summary>
    public event Action<Vector3>? OnBreak;

    public List<BreakingObstaclePart> breakingParts = new();
    public float minVelocityForBreak;
    public bool isBreaking;

    [NonSerialized] private Action<Vector3, Vector3>? _onPartCollide;

    public bool IsBreaking => isBreaking;

    protected override void Awake()
    {
        _onPartCollide = OnPartCollide;
        foreach (var part in breakingParts)
            if (part != null) part.OnCollide += _onPartCollide;
    }

    protected override void OnDestroy()
    {
        foreach (var part in breakingParts)
            if (part != null) part.OnCollide -= _onPartCollide;
    }

    private void OnPartCollide(Vector3 velocity, Vector3 point)
    {
        if (isBreaking || velocity.Length() < minVelocityForBreak) return;
        // Marked first: the pieces' own reports later in this step find it broken.
        isBreaking = true;
        foreach (var part in breakingParts)
            if (part != null && !part.IsDestroyed) part.Break(velocity, point);
        OnBreak?.Invoke(point);
    }
}
