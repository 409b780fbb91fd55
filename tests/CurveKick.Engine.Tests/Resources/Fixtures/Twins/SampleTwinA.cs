namespace CurveKick.Engine.Tests.Resources.Fixtures.A;

/// <summary>Shares its short name with <see cref="B.SampleTwin"/>.</summary>
public sealed class SampleTwin : Component { }
