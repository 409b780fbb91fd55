namespace CurveKick.Engine.Animation;

/// <summary>A snapshot of a playing state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>Empty when nothing plays (no controller).</summary>
    public string Name { get; }
    /// <summary>Played fraction: its integer part counts the finished passes of a loop; a one-shot state stops advancing at 1.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }

    public bool IsName(string name) => Name == name;

    public override string ToString() => $"{Name} @{NormalizedTime:0.###}";
}
