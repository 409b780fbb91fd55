using CurveKick.Engine.Resources;

namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>A data record by our own attribute, with a private auto-property.</summary>
[CopyByValue]
public sealed class SampleTag
{
    public string Text { get; private set; } = "";
    public SampleTag WithText(string text) { Text = text; return this; }
}
