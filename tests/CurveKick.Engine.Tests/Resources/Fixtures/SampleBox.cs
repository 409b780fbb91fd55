/*
 * Gives tests a component with one property, starting at (1, 1, 1), and one plain field.
 */
using System.Numerics;

namespace CurveKick.Engine.Tests.Resources.Fixtures;

public sealed class SampleBox : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public int Layer;
}
