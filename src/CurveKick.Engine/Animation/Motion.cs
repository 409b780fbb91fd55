namespace CurveKick.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend of clips by parameters.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";

    /// <summary>Whether the motion repeats when it reaches its end.</summary>
    public abstract bool IsLooping { get; }
}
