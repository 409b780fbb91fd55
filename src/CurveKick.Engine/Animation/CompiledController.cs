/*
 * Flattens an AnimatorController into arrays that refer to one another by index, rejecting
 * inconsistent input with a FormatException that says where it is. Build numbers the parameters
 * and the state names first, then walks the motions to gather clips and bone paths, and resolves
 * transitions last, because each stage looks up indices made by the ones before. States point into
 * Clips, a clip's TrackSlots point into Paths and the two slot flag arrays, and transitions point
 * into States and the parameter arrays. Speeds, conditions and timings are copied, so later edits
 * to them need another Build, while Source, the clips and the blend trees remain shared objects.
 */
namespace CurveKick.Engine.Animation;

/// <summary>A controller resolved to indices, so that animators run without lookups by name.</summary>
internal sealed class CompiledController
{
    internal sealed class Clip
    {
        public required AnimationClip Source;
        /// <summary>Pose slot of each track.</summary>
        public required int[] TrackSlots;
    }

    internal sealed class Condition
    {
        /// <summary>
        /// Index shared by ParameterNames, ParameterTypes and ParameterDefaults.
        /// </summary>
        public int Parameter;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    internal sealed class Transition
    {
        public int Destination;
        public required Condition[] Conditions;
        /// <summary>
        /// Parameter indices of the conditions that test a trigger, gathered so that firing can
        /// consume them without checking types again. A trigger tested by two conditions is listed
        /// twice.
        /// </summary>
        public required int[] Triggers;
        public bool HasExitTime;
        /// <summary>
        /// Checked to be finite and not negative only when HasExitTime is set; otherwise it is just
        /// carried over.
        /// </summary>
        public float ExitTime;
        public float Duration;
        public float Offset;
        public bool CanTransitionToSelf;
    }

    internal sealed class State
    {
        public required string Name;
        public float Speed;
        /// <summary>
        /// Read once from the motion; for a blend tree it is true as soon as one child clip loops.
        /// </summary>
        public bool Loop;
        /// <summary>Indices into <see cref="Clips"/>: one for a clip, one per child for a tree.</summary>
        public required int[] ClipIndices;
        /// <summary>
        /// Null for a plain clip. ClipIndices[k] belongs to Children[k] of this shared tree, so the
        /// children must keep their number and order after Build.
        /// </summary>
        public BlendTree? Tree;
        /// <summary>
        /// Parameter indices of the blend axes, where -1 means no such axis: a clip has neither, a
        /// 1D tree only X.
        /// </summary>
        public int ParameterX = -1, ParameterY = -1;
        public Transition[] Transitions = Array.Empty<Transition>();
    }

    public required AnimatorController Source;
    public required string[] ParameterNames;
    public required AnimatorParameterType[] ParameterTypes;
    public required float[] ParameterDefaults;
    public required Dictionary<string, int> ParameterIndex;
    public required State[] States;
    public required Dictionary<string, int> StateIndex;
    public required Transition[] AnyState;
    public required Clip[] Clips;
    /// <summary>
    /// Bone path of each pose slot, without duplicates; SlotHasPosition and SlotHasRotation run
    /// parallel to it.
    /// </summary>
    public required string[] Paths;
    public required bool[] SlotHasPosition;
    public required bool[] SlotHasRotation;
    public int DefaultState;
    /// <summary>
    /// At least 1, and large enough to size the weight span that ComputeWeights needs for the
    /// largest tree here.
    /// </summary>
    public int MaxChildren;

    public static CompiledController Build(AnimatorController c)
    {
        string where = $"Controller '{c.Name}'";
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new string[c.Parameters.Count];
        var types = new AnimatorParameterType[names.Length];
        var defaults = new float[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var p = c.Parameters[i];
            if (!paramIndex.TryAdd(p.Name, i)) throw new FormatException($"{where}: parameter '{p.Name}' is declared twice.");
            // A trigger begins at 0 whatever its declared default, so it cannot fire a transition
            // before it is set.
            names[i] = p.Name; types[i] = p.Type; defaults[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }

        if (c.States.Count == 0) throw new FormatException($"{where} has no states.");
        // Numbering the names up front lets a transition lead to a state declared later, or back
        // to its own.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < c.States.Count; i++)
            if (!stateIndex.TryAdd(c.States[i].Name, i)) throw new FormatException($"{where}: state '{c.States[i].Name}' is declared twice.");

        var clips = new List<Clip>();
        // Keyed by object identity: one clip used by several states or children gets a single
        // entry, while two separate clip objects stay apart even with equal content.
        var clipIndex = new Dictionary<AnimationClip, int>(ReferenceEqualityComparer.Instance);
        var paths = new List<string>();
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var hasPos = new List<bool>();
        var hasRot = new List<bool>();
        // Returns the clip's index, registering it on first use. If the first clip has tracks A
        // and B, they take slots 0 and 1; a second clip with B and C then gets TrackSlots {1, 2},
        // and Paths holds A, B, C.
        int ClipOf(AnimationClip clip)
        {
            if (clipIndex.TryGetValue(clip, out var idx)) return idx;
            clip.Validate();
            var slots = new int[clip.Tracks.Count];
            for (int t = 0; t < slots.Length; t++)
            {
                var track = clip.Tracks[t];
                if (!pathIndex.TryGetValue(track.Path, out var s))
                {
                    s = paths.Count; pathIndex[track.Path] = s; paths.Add(track.Path); hasPos.Add(false); hasRot.Add(false);
                }
                // Flags only ever turn on, so a slot ends up with the union of what all the clips
                // drive there.
                if (track.HasPosition) hasPos[s] = true;
                if (track.HasRotation) hasRot[s] = true;
                slots[t] = s;
            }
            idx = clips.Count;
            clips.Add(new Clip { Source = clip, TrackSlots = slots });
            clipIndex[clip] = idx;
            return idx;
        }

        int maxChildren = 1;
        var states = new State[c.States.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = c.States[i];
            string sw = $"{where}, state '{s.Name}'";
            // The finite test is needed as well, since NaN would pass the comparison with zero.
            // Zero itself is accepted.
            if (!float.IsFinite(s.Speed) || s.Speed < 0) throw new FormatException($"{sw}: speed must be zero or more.");
            var st = new State { Name = s.Name, Speed = s.Speed, Loop = s.Motion.IsLooping, ClipIndices = Array.Empty<int>() };
            switch (s.Motion)
            {
                case AnimationClip clip:
                    st.ClipIndices = new[] { ClipOf(clip) };
                    break;
                case BlendTree tree:
                    // Runs before the tree is read, because the lines below rely on it having
                    // children and, in 2D, a second parameter name. Rethrowing adds the state's
                    // name to the message.
                    try { tree.Validate(); }
                    catch (FormatException e) { throw new FormatException($"{sw}: {e.Message}", e); }
                    st.Tree = tree;
                    st.ParameterX = FloatParameter(tree.ParameterX);
                    if (tree.Type == BlendTreeType.Freeform2D) st.ParameterY = FloatParameter(tree.ParameterY!);
                    st.ClipIndices = new int[tree.Children.Count];
                    for (int k = 0; k < st.ClipIndices.Length; k++) st.ClipIndices[k] = ClipOf(tree.Children[k].Clip);
                    maxChildren = Math.Max(maxChildren, st.ClipIndices.Length);
                    break;
                default:
                    throw new FormatException($"{sw}: unsupported motion {s.Motion.GetType().Name}.");
            }
            states[i] = st;

            // Relies on the types array being filled already; a blend axis must be a float, so an
            // int is refused here.
            int FloatParameter(string name)
            {
                if (!paramIndex.TryGetValue(name, out var pi)) throw new FormatException($"{sw}: blend parameter '{name}' is not declared.");
                if (types[pi] != AnimatorParameterType.Float) throw new FormatException($"{sw}: blend parameter '{name}' must be a float.");
                return pi;
            }
        }

        Transition Resolve(AnimatorTransition t, string from)
        {
            string tw = $"{where}, transition {from} -> {t.Destination}";
            if (!stateIndex.TryGetValue(t.Destination, out var dest)) throw new FormatException($"{tw}: no state '{t.Destination}'.");
            // With no conditions, "all conditions hold" is true at once, so the transition would
            // fire as soon as its state was entered.
            if (t.Conditions.Count == 0 && !t.HasExitTime) throw new FormatException($"{tw}: needs a condition or an exit time.");
            if (!float.IsFinite(t.Duration) || t.Duration < 0) throw new FormatException($"{tw}: duration must be zero or more.");
            if (t.HasExitTime && (!float.IsFinite(t.ExitTime) || t.ExitTime < 0)) throw new FormatException($"{tw}: exit time must be zero or more.");
            var conds = new Condition[t.Conditions.Count];
            var triggers = new List<int>();
            for (int k = 0; k < conds.Length; k++)
            {
                var cd = t.Conditions[k];
                if (!paramIndex.TryGetValue(cd.Parameter, out var pi)) throw new FormatException($"{tw}: parameter '{cd.Parameter}' is not declared.");
                // The last arm serves ints, which take the four comparisons but not If or IfNot. A
                // trigger accepts only If, and equality tests are refused for floats.
                bool ok = types[pi] switch
                {
                    AnimatorParameterType.Trigger => cd.Mode == AnimatorConditionMode.If,
                    AnimatorParameterType.Bool => cd.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                    AnimatorParameterType.Float => cd.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                    _ => cd.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                };
                if (!ok) throw new FormatException($"{tw}: '{cd.Mode}' cannot test the {types[pi]} parameter '{cd.Parameter}'.");
                conds[k] = new Condition { Parameter = pi, Mode = cd.Mode, Threshold = cd.Threshold };
                if (types[pi] == AnimatorParameterType.Trigger) triggers.Add(pi);
            }
            return new Transition
            {
                Destination = dest, Conditions = conds, Triggers = triggers.ToArray(), HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime, Duration = t.Duration, Offset = t.Offset, CanTransitionToSelf = t.CanTransitionToSelf,
            };
        }

        // Keeps the declared order, which decides the winner when several transitions can fire.
        for (int i = 0; i < states.Length; i++)
        {
            var src = c.States[i];
            var arr = new Transition[src.Transitions.Count];
            for (int k = 0; k < arr.Length; k++) arr[k] = Resolve(src.Transitions[k], src.Name);
            states[i].Transitions = arr;
        }
        var any = new Transition[c.AnyStateTransitions.Count];
        for (int k = 0; k < any.Length; k++)
        {
            // An exit time is measured on the source state, and these have no fixed one. Since
            // Resolve demands a condition or an exit time, each of them must therefore carry a
            // condition.
            if (c.AnyStateTransitions[k].HasExitTime) throw new FormatException($"{where}: a transition from any state cannot have an exit time.");
            any[k] = Resolve(c.AnyStateTransitions[k], "any state");
        }

        var def = c.DefaultState!;
        if (!stateIndex.TryGetValue(def, out var defIndex)) throw new FormatException($"{where}: default state '{def}' does not exist.");

        return new CompiledController
        {
            Source = c, ParameterNames = names, ParameterTypes = types, ParameterDefaults = defaults, ParameterIndex = paramIndex,
            States = states, StateIndex = stateIndex, AnyState = any, Clips = clips.ToArray(), Paths = paths.ToArray(),
            SlotHasPosition = hasPos.ToArray(), SlotHasRotation = hasRot.ToArray(), DefaultState = defIndex, MaxChildren = maxChildren,
        };
    }
}
