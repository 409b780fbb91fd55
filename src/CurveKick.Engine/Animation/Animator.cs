/*
 * Turns a compiled state machine into bone poses, one Evaluate call at a time. Evaluate binds the
 * bones if needed, then cuts the frame's time at clip events: it computes blend weights, advances
 * to the next event, writes the pose and runs the handlers, until the time is used up. Then a
 * finished fade moves _next into _cur, the pose is written and transitions are tested. Handlers
 * may change the shared playback fields in mid-frame, which the loop notices through _version.
 * Blend weights have to be computed before rates, event times or poses are taken from them.
 */
using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>
/// Plays a controller's state machine on the object's bone hierarchy each frame: advances the
/// current state (and the one being faded to), delivers clip events to the
/// <see cref="IAnimationEventReceiver"/> components of this object at their exact clip times
/// (once per pass, however long the frame; during a crossfade only the incoming state's events),
/// fires transitions, and writes the blended local pose of every bound bone. A disabled animator
/// leaves the pose as it is. Bones are bound by path once per controller; steady-state playback
/// allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Slack for comparing times after floating-point steps, so an event just reached is not found
    /// a second time.
    /// </summary>
    private const double EventEpsilon = 1e-9;
    /// <summary>
    /// Once this many events have fired in one Evaluate, the remaining time is advanced in one step
    /// and events inside it are passed over. Events sharing one moment are delivered together, so
    /// the total can end slightly above it.
    /// </summary>
    private const int MaxEventsPerFrame = 64;

    /// <summary>
    /// A value type on purpose of use: assigning _next to _cur hands over a full copy, and later
    /// changes to one do not touch the other.
    /// </summary>
    private struct Playback
    {
        public int State;
        /// <summary>Normalized time since entry, unwrapped (2.5 = half way through the third pass).</summary>
        public double Norm;
        /// <summary>Entered and not yet advanced: an event exactly at the entry time still fires.</summary>
        public bool Fresh;
    }

    /// <summary>
    /// The one playback-related field that is not marked NonSerialized; the Runtime property
    /// rebuilds the rest from it on first use.
    /// </summary>
    private AnimatorController? _controller;
    // Everything below is playback state, rebuilt from the controller; copies of an animator start fresh.
    [NonSerialized] private CompiledController? _c;
    /// <summary>
    /// Parameters of all types live here as floats, indexed like ParameterTypes: bools and triggers
    /// as 1 or 0, integers converted, which is exact up to 16,777,216 in magnitude.
    /// </summary>
    [NonSerialized] private float[] _values = Array.Empty<float>();

    [NonSerialized] private bool _bound;
    /// <summary>
    /// One entry per path of the compiled controller, null where the bone was not found. The arrays
    /// below share this index.
    /// </summary>
    [NonSerialized] private Transform?[] _slots = Array.Empty<Transform?>();
    [NonSerialized] private Vector4[] _restRot = Array.Empty<Vector4>();
    [NonSerialized] private Vector3[] _restPos = Array.Empty<Vector3>();
    /// <summary>
    /// Scratch sums for ApplyPose, cleared on each call. The W arrays hold the total weight added
    /// per slot, which tells how much of the rest pose must fill the gap.
    /// </summary>
    [NonSerialized] private Vector4[] _accRot = Array.Empty<Vector4>();
    [NonSerialized] private float[] _accRotW = Array.Empty<float>();
    [NonSerialized] private Vector3[] _accPos = Array.Empty<Vector3>();
    [NonSerialized] private float[] _accPosW = Array.Empty<float>();
    [NonSerialized] private Vector4[] _snapRot = Array.Empty<Vector4>();
    [NonSerialized] private Vector3[] _snapPos = Array.Empty<Vector3>();
    /// <summary>
    /// Blend weights of _cur and _next. They belong to their playback, so when a fade ends the
    /// buffers are swapped along with it.
    /// </summary>
    [NonSerialized] private float[] _weightsCur = new float[1], _weightsNext = new float[1];
    // Rest pose of every bone seen, kept across controller swaps: bones no state animates return to it.
    [NonSerialized] private readonly Dictionary<Transform, (Quaternion Rotation, Vector3 Position)> _rest = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private HashSet<string>? _warned;

    [NonSerialized] private Playback _cur, _next;
    [NonSerialized] private bool _fading;
    /// <summary>
    /// Both in seconds, but elapsed time grows by time already scaled with Speed: at Speed 2 a 0.2
    /// s fade ends after 0.1 s of frame time, and at Speed 0 it stands still.
    /// </summary>
    [NonSerialized] private float _fadeElapsed, _fadeDuration;
    // An interrupted crossfade continues from the pose it had reached, frozen.
    [NonSerialized] private bool _fromSnapshot;
    /// <summary>
    /// Kept for GetCurrentStateInfo; the frozen pose itself is in _snapRot and _snapPos.
    /// </summary>
    [NonSerialized] private int _snapshotState;
    [NonSerialized] private float _snapshotNorm;
    /// <summary>
    /// Raised whenever playback is redirected (Begin, Play, StartCrossFade). Evaluate and Fire
    /// compare it around handlers to learn that the state they were working on has been replaced.
    /// </summary>
    [NonSerialized] private int _version;

    /// <summary>The state machine data. Assigning another controller resets the parameters to its defaults and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            Begin(value);
        }
    }

    private CompiledController? Runtime
    {
        get
        {
            // Covers an animator that has its controller but no playback state yet, such as a
            // copy; without this it would stay idle.
            if (_c == null && _controller != null) Begin(_controller);
            return _c;
        }
    }

    private void Begin(AnimatorController? controller)
    {
        _c = controller?.Compiled;
        _bound = false;
        _fading = false;
        _fromSnapshot = false;
        _version++;
        if (_c == null) { _values = Array.Empty<float>(); return; }
        // Cloned because the compiled defaults are shared by the animators using this controller.
        _values = (float[])_c.ParameterDefaults.Clone();
        _cur = new Playback { State = _c.DefaultState, Norm = 0, Fresh = true };
        // The buffers grow and never shrink, so a controller with fewer blend children reuses the
        // longer ones; loops must go by ClipIndices.Length, not by buffer length.
        if (_weightsCur.Length < _c.MaxChildren) { _weightsCur = new float[_c.MaxChildren]; _weightsNext = new float[_c.MaxChildren]; }
    }

    /// <summary>Playback rate of every state (1 = as authored; 0 freezes; negative counts as 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on unscaled time (previews that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised for every clip event, after the receivers on this object heard it.</summary>
    public event Action<AnimationEventArgs>? EventFired;

    public bool IsInTransition => Runtime != null && _fading;

    public bool HasState(string stateName) => Runtime is { } c && c.StateIndex.ContainsKey(stateName);

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (Runtime is not { } c) return new AnimatorStateInfo("", 0, 0, false, 0);
        // After an interrupted fade the outgoing side is a still pose. It is reported as the state
        // that fade was heading for, at the time it had reached and with speed 0.
        if (_fading && _fromSnapshot)
        {
            var s = c.States[_snapshotState];
            return new AnimatorStateInfo(s.Name, _snapshotNorm, StateLength(_snapshotState, _weightsCur), s.Loop, 0f);
        }
        return Info(_cur, _weightsCur);
    }

    /// <summary>The state being faded to; empty name when no crossfade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo() =>
        Runtime != null && _fading ? Info(_next, _weightsNext) : new AnimatorStateInfo("", 0, 0, false, 0);

    private AnimatorStateInfo Info(in Playback p, float[] buffer)
    {
        var s = _c!.States[p.State];
        return new AnimatorStateInfo(s.Name, (float)p.Norm, StateLength(p.State, buffer), s.Loop, s.Speed * EffectiveSpeed);
    }

    /// <summary>
    /// NaN fails the comparison and infinity the finite test, so both count as 0 like negative
    /// values, and the playback times stay finite.
    /// </summary>
    private float EffectiveSpeed => Speed > 0f && float.IsFinite(Speed) ? Speed : 0f;

    /// <summary>Jumps to a state at once (no crossfade), at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!TryState(stateName, out var index)) return;
        _fading = false;
        _fromSnapshot = false;
        // Fresh makes an event lying exactly at normalizedTime fire on the next Evaluate; negative
        // start times become 0.
        _cur = new Playback { State = index, Norm = Math.Max(0f, normalizedTime), Fresh = true };
        _version++;
    }

    /// <summary>Fades from the current pose to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!TryState(stateName, out var index)) return;
        StartCrossFade(index, duration, normalizedTime);
    }

    private bool TryState(string stateName, out int index)
    {
        index = -1;
        // The empty key is shared by all state names, so a missing controller is reported once per
        // animator, not once per requested state.
        if (Runtime is not { } c) { Warn("", $"Animator on '{GameObject.Name}' has no controller to play '{stateName}'."); return false; }
        if (c.StateIndex.TryGetValue(stateName, out index)) return true;
        Warn("state:" + stateName, $"Animator on '{GameObject.Name}': controller '{c.Source.Name}' has no state '{stateName}'.");
        return false;
    }

    // ---- parameters ----

    /// <summary>Index of a parameter for the by-index setters, or -1.</summary>
    public int GetParameterIndex(string name) => Runtime is { } c && c.ParameterIndex.TryGetValue(name, out var i) ? i : -1;

    public bool HasParameter(string name) => GetParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) _values[i] = value; }
    /// <summary>
    /// Unlike the setter by name, a bad index or wrong type is ignored without a warning, so the -1
    /// of GetParameterIndex can be passed straight in.
    /// </summary>
    public void SetFloat(int index, float value) { if (Check(index, AnimatorParameterType.Float)) _values[index] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0f; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0f; }

    /// <summary>Sets a trigger; it stays set until a transition on it fires or it is reset.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0f; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && _values[i] != 0f; }

    /// <summary>
    /// Resolves a name to its index in _values, or -1 after a warning when the parameter is missing
    /// or has another type. Without a controller it returns -1 silently.
    /// </summary>
    private int Param(string name, AnimatorParameterType type)
    {
        if (Runtime == null) return -1;
        if (!_c!.ParameterIndex.TryGetValue(name, out var i))
        {
            Warn("param:" + name, $"Animator on '{GameObject.Name}': controller '{_c.Source.Name}' has no parameter '{name}'.");
            return -1;
        }
        if (_c.ParameterTypes[i] != type)
        {
            Warn("type:" + name, $"Animator on '{GameObject.Name}': parameter '{name}' is a {_c.ParameterTypes[i]}, not a {type}.");
            return -1;
        }
        return i;
    }

    /// <summary>
    /// Runtime comes first because reading it may fill _values. The unsigned cast turns -1 into
    /// 4294967295, so one comparison rejects both negative and too large indices.
    /// </summary>
    private bool Check(int index, AnimatorParameterType type) =>
        Runtime is { } c && (uint)index < (uint)_values.Length && c.ParameterTypes[index] == type;

    /// <summary>
    /// Each key is logged once per animator, which keeps calls repeated every frame from flooding
    /// the log.
    /// </summary>
    private void Warn(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) World.Log.Warning(message);
    }

    // ---- playback ----

    protected internal override void Update() => Evaluate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Finds the bones again (after the hierarchy under the object changed).</summary>
    public void Rebind() => _bound = false;

    /// <summary>
    /// Advances playback by <paramref name="deltaTime"/> seconds and writes the pose. The frame loop
    /// calls it from Update; call it yourself to pose an object outside the loop (it runs even when disabled).
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (GameObject == null || GameObject.IsDestroyed) return;
        var c = Runtime;
        if (c == null) return;
        if (!_bound) Bind();
        // Remembered so that a handler disabling the animator can be told from an Evaluate called
        // by hand on one that was already disabled, which has to run to its end.
        bool running = IsActiveAndEnabled;
        int version = _version;

        // Positions at the start of the frame, needed later to see whether an exit time was
        // crossed during it.
        double startCur = _cur.Norm, startNext = _next.Norm;
        // Negative, NaN and infinite frame times become 0. Multiplying by the speed here means
        // everything below, fade time included, counts in scaled seconds.
        double remaining = Math.Max(0f, float.IsFinite(deltaTime) ? deltaTime : 0f) * EffectiveSpeed;
        int fired = 0;
        // Example: a looping 1 s clip at speed 1 with events at 0.25 and 0.75, evaluated for 1 s
        // from time 0. The steps are 0.25, 0.5 and a last 0.25 in which no event is found.
        while (true)
        {
            // Repeated on each round because a handler may have set a parameter that drives a
            // blend tree, changing lengths, rates and the dominant clip.
            ComputeWeights(_cur, _weightsCur);
            if (_fading) ComputeWeights(_next, _weightsNext);
            bool curLive = !(_fading && _fromSnapshot);
            double rateCur = curLive ? Rate(_cur, _weightsCur) : 0;
            double rateNext = _fading ? Rate(_next, _weightsNext) : 0;

            double occCur = 0, occNext = 0;
            // While a crossfade runs, only the state faded to speaks: the one being left is over for the game.
            double dCur = !_fading ? NextEvent(_cur, _weightsCur, rateCur, remaining, out occCur) : double.PositiveInfinity;
            double dNext = _fading ? NextEvent(_next, _weightsNext, rateNext, remaining, out occNext) : double.PositiveInfinity;
            double step = Math.Min(dCur, dNext);
            // No event is left in the remaining time, or the cap is reached: use up the rest and
            // leave the loop.
            if (double.IsPositiveInfinity(step) || fired >= MaxEventsPerFrame)
            {
                Advance(remaining, rateCur, rateNext, curLive);
                _cur.Fresh = false; _next.Fresh = false;
                break;
            }

            bool fireCur = dCur <= step + EventEpsilon, fireNext = dNext <= step + EventEpsilon;
            // Taken before Advance, since Fire must search from the same start and with the same
            // inclusiveness as NextEvent to find the same occurrences.
            double fromCur = _cur.Norm, fromNext = _next.Norm;
            bool inclusiveCur = _cur.Fresh, inclusiveNext = _next.Fresh;
            Advance(step, rateCur, rateNext, curLive);
            remaining -= step;
            // Land exactly on the event so it is neither missed nor found again.
            if (fireCur) _cur.Norm = occCur;
            if (fireNext) _next.Norm = occNext;
            _cur.Fresh = false; _next.Fresh = false;

            // Receivers see the pose of the event's exact time.
            ApplyPose();
            // Copied because a handler that starts another fade overwrites _next.
            var nextPlayback = _next;
            if (fireCur) fired += Fire(_cur, _weightsCur, fromCur, occCur, inclusiveCur);
            if (fireNext && _version == version && !GameObject.IsDestroyed) fired += Fire(nextPlayback, _weightsNext, fromNext, occNext, inclusiveNext);

            // With the object destroyed or the controller swapped, the bone slots no longer match,
            // so nothing more may be written.
            if (GameObject.IsDestroyed || _c != c) return;
            if (running && !IsActiveAndEnabled) return; // e.g. a ragdoll took over: leave its pose alone
            // A handler called Play or CrossFade. The new playback is shown at its entry time; the
            // rest of this frame's time is dropped and transitions wait for the next Evaluate.
            if (_version != version) { ApplyPose(); return; }
        }

        // Done before CheckTransitions so the new state's own transitions can be tested in this
        // same frame. startCur has to follow along, or exit times would be compared with the
        // position of the state just left.
        if (_fading && _fadeElapsed >= _fadeDuration)
        {
            _cur = _next;
            startCur = startNext;
            _fading = false;
            _fromSnapshot = false;
            (_weightsCur, _weightsNext) = (_weightsNext, _weightsCur);
        }
        ApplyPose();
        // A transition taken now starts from the pose just written (an interrupted fade freezes it).
        if (CheckTransitions(startCur)) ApplyPose();
    }

    /// <summary>
    /// Moves the live playbacks and the fade clock. A frozen snapshot has no clock of its own, so
    /// _cur stays put when curLive is false.
    /// </summary>
    private void Advance(double seconds, double rateCur, double rateNext, bool curLive)
    {
        if (seconds <= 0) return;
        if (curLive) _cur.Norm += rateCur * seconds;
        if (_fading)
        {
            _next.Norm += rateNext * seconds;
            _fadeElapsed += (float)seconds;
        }
    }

    // Normalized time per second of the playback at the current weights.
    private double Rate(in Playback p, float[] weights)
    {
        var s = _c!.States[p.State];
        float len = StateLength(p.State, weights);
        // A 2 s clip at speed 1 gives 0.5 passes per second. Zero length gives rate 0 instead of a
        // division by zero.
        return len > 0 ? s.Speed / len : 0;
    }

    /// <summary>
    /// A tree's length is the weighted sum of its clips: weights 0.25 and 0.75 on clips of 1 s and
    /// 2 s give 1.75 s. It is only meaningful once ComputeWeights has filled the buffer for this
    /// state.
    /// </summary>
    private float StateLength(int state, float[] weights)
    {
        var s = _c!.States[state];
        if (s.Tree == null) return _c.Clips[s.ClipIndices[0]].Source.Length;
        float len = 0;
        for (int i = 0; i < s.ClipIndices.Length; i++) len += weights[i] * _c.Clips[s.ClipIndices[i]].Source.Length;
        return len;
    }

    private void ComputeWeights(in Playback p, float[] weights)
    {
        var s = _c!.States[p.State];
        if (s.Tree == null) { weights[0] = 1f; return; }
        float x = _values[s.ParameterX];
        // A negative ParameterY marks a tree without a second parameter; y is then 0.
        float y = s.ParameterY >= 0 ? _values[s.ParameterY] : 0f;
        s.Tree.ComputeWeights(x, y, weights);
    }

    // Events come from the clip that dominates the playback (the heaviest child of a tree).
    private AnimationClip EventClip(in Playback p, float[] weights)
    {
        var s = _c!.States[p.State];
        int best = 0;
        // The strict comparison gives ties to the earlier child.
        for (int i = 1; i < s.ClipIndices.Length; i++) if (weights[i] > weights[best]) best = i;
        return _c.Clips[s.ClipIndices[best]].Source;
    }

    /// <summary>Seconds until the playback's next event within <paramref name="window"/>, or infinity.</summary>
    private double NextEvent(in Playback p, float[] weights, double rate, double window, out double occurrence)
    {
        occurrence = 0;
        var clip = EventClip(p, weights);
        var events = clip.Events;
        if (events.Count == 0) return double.PositiveInfinity;
        // A standing playback reaches no further events, but a fresh one can still owe the event
        // at its entry time, so it goes on.
        if (rate <= 0 && !p.Fresh) return double.PositiveInfinity;
        double to = p.Norm + Math.Max(0, rate) * window + EventEpsilon;
        bool loop = clip.Loop;
        double best = double.PositiveInfinity;
        for (int i = 0; i < events.Count; i++)
        {
            double occ = Occurrence(events[i].Time / (double)clip.Length, p.Norm, p.Fresh, loop);
            if (occ <= to && occ < best) best = occ;
        }
        if (double.IsPositiveInfinity(best)) return best;
        occurrence = best;
        // From time 1.0 at rate 0.5, an event at 1.25 is 0.5 s away. At rate 0 the found event
        // lies at the entry point, so the wait is 0.
        return rate > 0 ? Math.Max(0, (best - p.Norm) / rate) : 0;
    }

    // First time the event at normalized time e comes at or after `from` (strictly after unless inclusive).
    private static double Occurrence(double e, double from, bool inclusive, bool loop)
    {
        // Without looping an event has a single occurrence; once passed it is reported as
        // infinity.
        if (!loop)
        {
            bool ok = inclusive ? e >= from - EventEpsilon : e > from + EventEpsilon;
            return ok ? e : double.PositiveInfinity;
        }
        // k is the pass the event falls in. For e = 0.25, searching from 2.25 gives 2.25 when
        // inclusive and 3.25 when not.
        double k = inclusive ? Math.Ceiling(from - e - EventEpsilon) : Math.Floor(from - e + EventEpsilon) + 1;
        // An event at the clip's end (e = 1) searched inclusively from 0 gives k = -1, which would
        // place it at time 0; the clamp puts it at 1.
        if (k < 0) k = 0;
        return e + k;
    }

    /// <summary>
    /// Delivers the events whose occurrence matches the given time, in list order, and returns how
    /// many. NextEvent yields just the time, so the occurrences are worked out again here.
    /// </summary>
    private int Fire(in Playback p, float[] weights, double from, double at, bool inclusive)
    {
        var clip = EventClip(p, weights);
        var events = clip.Events;
        // Read before any handler runs, because a handler can replace the controller.
        string stateName = _c!.States[p.State].Name;
        int version = _version;
        int count = 0;
        for (int i = 0; i < events.Count; i++)
        {
            double occ = Occurrence(events[i].Time / (double)clip.Length, from, inclusive, clip.Loop);
            if (Math.Abs(occ - at) > EventEpsilon * 4) continue;
            Deliver(new AnimationEventArgs(this, clip, events[i], stateName));
            count++;
            // A handler redirected playback or destroyed the object, so the remaining events of
            // this moment no longer apply.
            if (_version != version || GameObject.IsDestroyed) break;
        }
        return count;
    }

    private void Deliver(AnimationEventArgs args)
    {
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IAnimationEventReceiver r || list[i].IsDestroyed) continue;
            // With this option a receiver's exception leaves Evaluate; otherwise it is logged and
            // the remaining receivers still hear the event.
            if (World.Options.RethrowExceptions) { r.OnAnimationEvent(args.FunctionName, args); continue; }
            try { r.OnAnimationEvent(args.FunctionName, args); }
            catch (Exception e) { World.Log.Error($"{list[i]}: animation event {args.FunctionName} failed: {e}"); }
        }
        EventFired?.Invoke(args);
    }

    // ---- transitions ----

    private bool CheckTransitions(double frameStart)
    {
        var c = _c!;
        // During a fade the target counts as the playing state, so an any-state transition does
        // not restart the fade it has just begun unless it may go to itself.
        int playing = _fading ? _next.State : _cur.State;
        // Order is priority: the first transition that holds is taken, and at most one per call.
        // Exit times are not looked at for these.
        foreach (var t in c.AnyState)
        {
            if (!t.CanTransitionToSelf && t.Destination == playing) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return true;
        }
        // A state's own transitions wait until the fade is over.
        if (_fading) return false;
        var state = c.States[_cur.State];
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime && !ExitReached(t, frameStart, _cur.Norm, state.Loop)) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return true;
        }
        return false;
    }

    private static bool ExitReached(CompiledController.Transition t, double start, double now, bool loop)
    {
        // Here the test stays true once the time is reached, so conditions may become true later.
        // An exit time of 1 or more counts passes since entry.
        if (!loop || t.ExitTime >= 1f) return now >= t.ExitTime - EventEpsilon;
        // Below 1 on a looping state, the exit point must be crossed within this frame, once per
        // pass. With exit 0.75, going from 1.6 to 1.8 compares 1 with 0 and holds; from 1.8 to 1.9
        // it compares 1 with 1 and does not.
        return Math.Floor(now - t.ExitTime + EventEpsilon) > Math.Floor(start - t.ExitTime + EventEpsilon);
    }

    /// <summary>
    /// All conditions must hold; a transition without any passes.
    /// </summary>
    private bool ConditionsHold(CompiledController.Transition t)
    {
        foreach (var cd in t.Conditions)
        {
            float v = _values[cd.Parameter];
            // The two integer modes truncate the value and round the threshold: value 2 equals
            // threshold 2.4. Any mode not listed is treated as not equal.
            bool ok = cd.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cd.Threshold,
                AnimatorConditionMode.Less => v < cd.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)MathF.Round(cd.Threshold),
                _ => (int)v != (int)MathF.Round(cd.Threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(CompiledController.Transition t)
    {
        // Triggers are used up here, so setting one leads to a single transition.
        foreach (var trig in t.Triggers) _values[trig] = 0f;
        StartCrossFade(t.Destination, t.Duration, t.Offset);
    }

    private void StartCrossFade(int state, float duration, float offset)
    {
        var target = new Playback { State = state, Norm = Math.Max(0f, offset), Fresh = true };
        _version++;
        // Written as a negation so that NaN, like zero and negative durations, becomes an
        // immediate jump.
        if (!(duration > 0f))
        {
            _cur = target;
            _fading = false;
            _fromSnapshot = false;
            return;
        }
        // Must happen before _next is overwritten, since the snapshot's name and time come from
        // the fade being cut off.
        if (_fading)
        {
            // Interrupted: freeze the pose reached so far and fade from it.
            CaptureSnapshot();
            _snapshotState = _next.State;
            _snapshotNorm = (float)_next.Norm;
            _fromSnapshot = true;
        }
        else _fromSnapshot = false;
        _next = target;
        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    /// <summary>
    /// Reads the pose back from the bones instead of computing it again, so the new fade starts
    /// from what they currently hold.
    /// </summary>
    private void CaptureSnapshot()
    {
        for (int s = 0; s < _slots.Length; s++)
        {
            var t = _slots[s];
            if (t == null) continue;
            var q = t.LocalRotation;
            _snapRot[s] = new Vector4(q.X, q.Y, q.Z, q.W);
            _snapPos[s] = t.LocalPosition;
        }
    }

    // ---- pose ----

    private void Bind()
    {
        var c = _c!;
        int n = c.Paths.Length;
        if (_slots.Length != n)
        {
            _slots = new Transform?[n];
            _restRot = new Vector4[n]; _restPos = new Vector3[n];
            _accRot = new Vector4[n]; _accRotW = new float[n];
            _accPos = new Vector3[n]; _accPosW = new float[n];
            _snapRot = new Vector4[n]; _snapPos = new Vector3[n];
        }
        for (int s = 0; s < n; s++)
        {
            var path = c.Paths[s];
            // An empty path means the animator's own object.
            var t = path.Length == 0 ? Transform : Transform.Find(path);
            _slots[s] = t;
            if (t == null)
            {
                Warn("path:" + path, $"Animator on '{GameObject.Name}': controller '{c.Source.Name}' animates '{path}', which is not under it.");
                continue;
            }
            // The rest pose is taken the first time a bone is seen. Reading it anew on a rebind
            // would record an animated pose as the rest.
            if (!_rest.TryGetValue(t, out var rest))
            {
                rest = (t.LocalRotation, t.LocalPosition);
                _rest[t] = rest;
            }
            _restRot[s] = new Vector4(rest.Rotation.X, rest.Rotation.Y, rest.Rotation.Z, rest.Rotation.W);
            _restPos[s] = rest.Position;
        }
        _bound = true;
    }

    private void ApplyPose()
    {
        var c = _c!;
        int n = _slots.Length;
        Array.Clear(_accRot); Array.Clear(_accRotW); Array.Clear(_accPos); Array.Clear(_accPosW);

        float wNext = 0f;
        // With 0.05 s of a 0.2 s fade elapsed, the incoming state weighs 0.25 and the outgoing
        // side 0.75. The clamp covers a step that ran past the end of the fade.
        if (_fading) wNext = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        float wCur = 1f - wNext;
        if (_fading && _fromSnapshot) AccumulateSnapshot(wCur);
        else Accumulate(_cur, _weightsCur, wCur);
        if (_fading) Accumulate(_next, _weightsNext, wNext);

        for (int s = 0; s < n; s++)
        {
            var t = _slots[s];
            if (t == null) continue;
            if (c.SlotHasRotation[s])
            {
                var acc = _accRot[s];
                // Weight that no track supplied goes to the rest pose. If the outgoing state moves
                // this bone at 0.75 and the incoming one has no track for it, the rest pose gets
                // 0.25.
                float missing = 1f - _accRotW[s];
                if (missing > 1e-5f) acc += Align(_restRot[s], acc) * missing;
                // A weighted sum of quaternions is not of unit length and has to be normalized. If
                // the sum nearly cancels out there is no usable direction, and the bone keeps its
                // rotation.
                float len = acc.Length();
                if (len > 1e-8f) { acc /= len; t.LocalRotation = new Quaternion(acc.X, acc.Y, acc.Z, acc.W); }
            }
            if (c.SlotHasPosition[s])
            {
                var acc = _accPos[s];
                float missing = 1f - _accPosW[s];
                if (missing > 1e-5f) acc += _restPos[s] * missing;
                t.LocalPosition = acc;
            }
        }
    }

    /// <summary>
    /// Adds one playback's clips to the sums, each scaled by its share of the fade and of the tree.
    /// Nothing is written to the bones here.
    /// </summary>
    private void Accumulate(in Playback p, float[] weights, float weight)
    {
        if (weight <= 1e-5f) return;
        var c = _c!;
        var s = c.States[p.State];
        for (int k = 0; k < s.ClipIndices.Length; k++)
        {
            float w = weight * weights[k];
            if (w <= 1e-5f) continue;
            var cc = c.Clips[s.ClipIndices[k]];
            var clip = cc.Source;
            // Blended clips share the normalized time and scale it by their own length, which
            // keeps clips of different lengths in step.
            float time = ClipTime(p.Norm, clip);
            var tracks = clip.Tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                int slot = cc.TrackSlots[i];
                if (_slots[slot] == null) continue;
                var track = tracks[i];
                if (track.HasRotation)
                {
                    var q = track.SampleRotation(time, clip.Length, clip.Loop, clip.Interpolation);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    // Aligned with the sum so far, because q and -q are the same rotation and
                    // would otherwise cancel each other.
                    _accRot[slot] += Align(v, _accRot[slot]) * w;
                    _accRotW[slot] += w;
                }
                if (track.HasPosition)
                {
                    var v = track.SamplePosition(time, clip.Length, clip.Loop, clip.Interpolation);
                    // Offset tracks store movement relative to the rest position, which is added
                    // before weighting so they blend with absolute tracks.
                    if (track.PositionIsOffset) v += _restPos[slot];
                    _accPos[slot] += v * w;
                    _accPosW[slot] += w;
                }
            }
        }
    }

    private void AccumulateSnapshot(float weight)
    {
        if (weight <= 1e-5f) return;
        var c = _c!;
        for (int s = 0; s < _slots.Length; s++)
        {
            if (_slots[s] == null) continue;
            if (c.SlotHasRotation[s]) { _accRot[s] += Align(_snapRot[s], _accRot[s]) * weight; _accRotW[s] += weight; }
            if (c.SlotHasPosition[s]) { _accPos[s] += _snapPos[s] * weight; _accPosW[s] += weight; }
        }
    }

    /// <summary>
    /// Against a sum that is still zero the dot product is 0, so the first rotation added keeps its
    /// sign and sets it for the others.
    /// </summary>
    private static Vector4 Align(Vector4 q, Vector4 reference) => Vector4.Dot(q, reference) < 0f ? -q : q;

    /// <summary>
    /// For a 2 s clip at normalized time 2.5, looping gives 1 s, while without looping the time is
    /// clamped and the last moment at 2 s is held.
    /// </summary>
    private static float ClipTime(double norm, AnimationClip clip)
    {
        if (clip.Loop)
        {
            double f = norm - Math.Floor(norm);
            return (float)(f * clip.Length);
        }
        return (float)(Math.Clamp(norm, 0, 1) * clip.Length);
    }
}
