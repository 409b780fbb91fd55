namespace CurveKick.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by threshold of one float parameter; the two neighbours of the value mix.</summary>
    Simple1D = 0,
    /// <summary>Children at points of a plane of two float parameters, mixed by gradient bands.</summary>
    Freeform2D = 1,
}
