namespace CurveKick.Engine.Tests.Resources.Fixtures.B;

/// <summary>Shares its short name with <see cref="A.SampleTwin"/>.</summary>
public sealed class SampleTwin : Component { }
