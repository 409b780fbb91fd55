namespace CurveKick.Engine.Animation;

/// <summary>
/// A call placed at a time of a clip: the animator hands <see cref="FunctionName"/> and the optional
/// parameters to the receivers on its object when playback passes <see cref="Time"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0f)
    {
        if (string.IsNullOrWhiteSpace(functionName)) throw new ArgumentException("An animation event needs a function name.", nameof(functionName));
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
    }

    /// <summary>Clip time in seconds.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string? StringParameter { get; }
    public float FloatParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}
