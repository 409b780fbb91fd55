using System.Text.Json.Serialization;

namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>Shaped like an easing curve: a keys property that copies what it is given, and derived values ignored by JSON.</summary>
public sealed class SampleCurve
{
    private SampleKey[] _keys = Array.Empty<SampleKey>();

    [JsonPropertyName("keys")]
    public SampleKey[] Keys { get => _keys; set => _keys = (SampleKey[])value.Clone(); }

    [JsonIgnore] public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;
}
