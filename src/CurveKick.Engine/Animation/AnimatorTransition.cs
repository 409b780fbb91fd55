namespace CurveKick.Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to another: it fires when all conditions hold and, with an
/// exit time, once the state has played that far; the states then crossfade over <see cref="Duration"/>.
/// Triggers among the conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorTransition(string destination) { Destination = destination; }

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state (below 1 on a loop: checked on every pass).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Crossfade length in seconds.</summary>
    public float Duration { get; set; } = 0.2f;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public override string ToString() => $"-> {Destination} [{string.Join(", ", _conditions)}]{(HasExitTime ? $" exit {ExitTime}" : "")}";
}
