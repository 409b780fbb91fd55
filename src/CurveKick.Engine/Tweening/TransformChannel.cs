namespace CurveKick.Engine.Tweening;

/// <summary>Which property of a transform a transform tween drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
    EulerAngles,
    LocalEulerAngles,
}
