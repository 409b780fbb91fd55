namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>No parameterless constructor: read by the serializer through its constructor.</summary>
public sealed record SampleSpan(float Min, float Max);
