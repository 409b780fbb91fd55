namespace CurveKick.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If = 0,
    /// <summary>A bool is false.</summary>
    IfNot = 1,
    Greater = 2,
    Less = 3,
    /// <summary>An int equals the threshold.</summary>
    Equals = 4,
    NotEqual = 5,
}
