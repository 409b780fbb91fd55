namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>A data record: copies of a component get their own.</summary>
[Serializable]
public sealed class SampleSettings
{
    public float Power = 1f;
    public List<int> Steps = new();
    public Transform? Aim;
    public SampleSettings? Next;
}
