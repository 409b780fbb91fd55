namespace CurveKick.Engine.Animation;

/// <summary>How a track moves between its keys.</summary>
public enum AnimationInterpolation
{
    /// <summary>Cubic through the keys with tangents from the neighbours; ends of one-shot clips ease in and out.</summary>
    Smooth = 0,
    /// <summary>Straight between keys (spherical for rotations).</summary>
    Linear = 1,
    /// <summary>Holds each key until the next one.</summary>
    Step = 2,
}
