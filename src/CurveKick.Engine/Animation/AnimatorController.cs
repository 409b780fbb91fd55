namespace CurveKick.Engine.Animation;

/// <summary>
/// The data of a state machine: parameters, states with their motions, transitions and the default
/// state. One controller is shared by many animators, each with its own parameter values and
/// playback; it can be swapped on an animator at run time. Load one from a ".controller.json"
/// file with <see cref="AnimationLibrary"/>, or build one in code and leave it unchanged once used.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private string? _defaultState;
    private CompiledController? _compiled;

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Transitions checked from every state before the state's own; they may cut a crossfade short.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set { _defaultState = value; _compiled = null; }
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        _parameters.Add(p);
        _compiled = null;
        return p;
    }

    public AnimatorState AddState(string name, Motion motion)
    {
        var s = new AnimatorState(name, motion);
        _states.Add(s);
        _compiled = null;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0.2f)
    {
        var t = new AnimatorTransition(destination) { Duration = duration };
        _anyState.Add(t);
        _compiled = null;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorTransition transition)
    {
        _anyState.Add(transition);
        _compiled = null;
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in _parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Every distinct clip the controller's states play.</summary>
    public IReadOnlyList<AnimationClip> Clips => Compiled.Clips.Select(c => c.Source).ToArray();

    /// <summary>Throws with the reason when the controller cannot run (unknown states, parameters, bad conditions).</summary>
    public void Validate() => _ = Compiled;

    internal CompiledController Compiled => _compiled ??= CompiledController.Build(this);

    public override string ToString() => $"Controller '{Name}' ({_states.Count} states)";
}
