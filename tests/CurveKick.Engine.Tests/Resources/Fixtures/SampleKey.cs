using System.Text.Json.Serialization;

namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>Shaped like a curve key: properties with JSON names.</summary>
public struct SampleKey
{
    [JsonPropertyName("time")] public float Time { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }
    [JsonPropertyName("inTangent")] public float InTangent { get; set; }
}
