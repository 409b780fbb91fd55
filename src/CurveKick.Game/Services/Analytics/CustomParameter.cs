namespace CurveKick.Game.Services.Analytics;

/// <summary>One analytics parameter: a text or a number (integers are passed as numbers).</summary>
public sealed class CustomParameter
{
    public readonly string key;
    public readonly string stringValue;
    public readonly double? doubleValue;

    public CustomParameter(string key, string? value)
    {
        this.key = key ?? throw new ArgumentNullException(nameof(key));
        stringValue = value ?? "";
    }

    public CustomParameter(string key, double value)
    {
        this.key = key ?? throw new ArgumentNullException(nameof(key));
        stringValue = "";
        doubleValue = value;
    }

    /// <summary>The number (a boxed double) when there is one, else the text.</summary>
    public object Value => doubleValue.HasValue ? doubleValue.Value : stringValue;

    public override string ToString() => $"{key}={Value}";
}
