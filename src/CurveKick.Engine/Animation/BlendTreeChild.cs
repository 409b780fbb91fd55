using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>A clip of a blend tree with its place: a threshold (1D) or a point (2D).</summary>
public sealed class BlendTreeChild
{
    public BlendTreeChild(AnimationClip clip, float threshold) { Clip = clip; Threshold = threshold; }
    public BlendTreeChild(AnimationClip clip, Vector2 position) { Clip = clip; Position = position; }

    public AnimationClip Clip { get; }
    public float Threshold { get; }
    /// <summary>X is the first parameter, Y the second.</summary>
    public Vector2 Position { get; }
}
