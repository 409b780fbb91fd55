namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>A struct holding a reference.</summary>
public struct SampleAnchor
{
    public Transform? Point;
    public float Weight;
}
