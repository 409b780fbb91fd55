namespace CurveKick.Engine.Animation;

/// <summary>A named state of a controller: its motion, its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, Motion motion)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        Name = name;
        Motion = motion ?? throw new ArgumentNullException(nameof(motion));
    }

    public string Name { get; }
    public Motion Motion { get; }
    /// <summary>Playback rate of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Checked in order; the first that can fire does.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(string destination, float duration = 0.2f)
    {
        var t = new AnimatorTransition(destination) { Duration = duration };
        _transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return transition;
    }
}
