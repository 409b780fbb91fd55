namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>An asset type with a loader registered by a test.</summary>
public sealed class SampleSound
{
    public SampleSound(string text) { Text = text; }
    public string Text { get; }
}
