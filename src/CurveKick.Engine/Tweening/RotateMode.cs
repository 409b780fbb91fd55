namespace CurveKick.Engine.Tweening;

/// <summary>How a rotation tween given in Euler degrees gets to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way round (at most 180 degrees).</summary>
    Shortest = 0,
    /// <summary>Angles run literally from the current Euler angles to the given ones (0 to 720 spins twice).</summary>
    Literal = 1,
}
