namespace CurveKick.Engine.Animation;

/// <summary>A key placed at a time on a track.</summary>
internal interface ITimedKey
{
    float Time { get; }
}
