using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// A tween waits its delay, then runs its cycles (loops) of <see cref="Duration"/> seconds each, and is
/// killed when it completes. A killed tween is inert for good: its handle controls nothing any more.
/// Settings are applied with the fluent methods of <see cref="TweenSettings"/>; tweens inside a
/// sequence are driven by the sequence and ignore Pause, Play, Restart and Complete.
/// </summary>
public abstract class Tween
{
    // Times within this of a boundary count as on it, so sums of float frame times land on the end.
    internal const double Epsilon = 1e-5;

    internal readonly TweenManager Manager;
    internal Sequence? Parent;
    internal bool Killed, Started, Completed, Playing = true;
    internal bool DelayDone;
    internal double DelayElapsed;
    // Time since the delay ended, over all cycles, and the cycle being played.
    internal double Position;
    internal long LoopIndex;
    internal Ease EaseType;
    internal AnimationCurve? EaseCurve;
    internal bool Relative;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    private float _duration;
    private float _delay;
    private int _loops = 1;
    private bool _busy, _completePending, _restartPending, _finishAtLoopEnd;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        _duration = duration > 0f ? duration : 0f; // also NaN
    }

    public object? Id { get; internal set; }
    public object? Target { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => _duration;

    public float Delay
    {
        get => _delay;
        internal set { EnsureNotNested(); _delay = value > 0f ? value : 0f; }
    }

    /// <summary>Number of cycles; -1 repeats forever.</summary>
    public int Loops
    {
        get => _loops;
        internal set { EnsureNotNested(); _loops = value < 0 ? -1 : value == 0 ? 1 : value; }
    }

    public LoopType LoopType { get; internal set; }
    public TweenUpdate UpdateKind { get; internal set; }

    /// <summary>False once killed (also after completing).</summary>
    public bool IsActive => !Killed;
    public bool IsPlaying => !Killed && Playing && !Completed;
    public bool IsComplete => Completed;
    public bool IsNested => Parent != null;
    public bool HasStarted => Started;
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Length of the played part after the delay; infinite for endless loops.</summary>
    public double TotalDuration => _duration <= Epsilon ? 0d : _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    internal double Span => _delay + TotalDuration;

    private protected void SetDuration(double seconds) => _duration = (float)seconds;

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() { if (!Killed && Parent == null) Playing = false; }

    public void Play() { if (!Killed && Parent == null) Playing = true; }

    /// <summary>Back to the start (values as they were when it first started), delay included, and playing.</summary>
    public void Restart()
    {
        if (Killed || Parent != null) return;
        if (_busy) { _restartPending = true; return; }
        if (Started) Rewind();
        Position = 0;
        LoopIndex = 0;
        CompletedLoops = 0;
        DelayDone = false;
        DelayElapsed = 0;
        Completed = false;
        _finishAtLoopEnd = false;
        Playing = true;
    }

    /// <summary>
    /// Kills the tween: it stops where it is and its completion never runs. With
    /// <paramref name="complete"/> it first jumps to the end and runs its completion.
    /// Inside a sequence the tween just falls silent; the sequence keeps its timing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (Parent != null) { KillSubtree(); return; }
        if (complete) Complete();
        else Manager.KillTween(this);
    }

    /// <summary>
    /// Jumps to the end (the end of the current cycle for endless loops), running the start, step and
    /// completion callbacks (and a sequence's callbacks on the way), then kills the tween.
    /// </summary>
    public void Complete()
    {
        if (Killed || Parent != null) return;
        if (_busy) { _completePending = true; return; }
        DelayDone = true;
        _finishAtLoopEnd = true;
        Run(double.PositiveInfinity);
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(double dt)
    {
        // A stopped clock (time scale 0) freezes the tween completely, starts and instant ones included.
        if (!(dt > 0)) return;
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < _delay - Epsilon) return;
            dt = Math.Max(0d, DelayElapsed - _delay);
            DelayDone = true;
        }
        Run(Position + dt);
    }

    private void Run(double position)
    {
        _busy = true;
        try { GoForward(position, true); }
        finally { _busy = false; }
        if (Killed) return;
        if (_completePending) { _completePending = false; _restartPending = false; Complete(); }
        else if (_restartPending) { _restartPending = false; Restart(); }
    }

    /// <summary>Brings a tween inside a sequence to <paramref name="localTime"/> (its delay included).</summary>
    internal void GotoNested(double localTime, bool fire, bool backwards)
    {
        if (Killed) return;
        double p = localTime - _delay;
        if (!backwards)
        {
            if (!Started && p < -Epsilon) return;
            GoForward(Math.Max(0d, p), fire);
        }
        else if (Started) GoBackward(p);
    }

    private void GoForward(double newPosition, bool fire)
    {
        if (Killed || Completed) return;
        if (!Started)
        {
            Started = true;
            Startup();
            if (fire && StartCallback != null) { StartCallback(); if (Killed) return; }
        }

        double d = _duration;
        if (d <= Epsilon)
        {
            // Instant: one cycle that ends as soon as it starts.
            Position = 0;
            Render(1d, fire);
            if (Killed) return;
            CompletedLoops = 1;
            if (fire && !FireStep(true)) return;
            Finish(fire);
            return;
        }

        double total = TotalDuration;
        if (newPosition >= total - Epsilon) newPosition = total;
        if (newPosition < Position) newPosition = Position;
        while (true)
        {
            double loopStart = LoopIndex * d, loopEnd = loopStart + d;
            if (newPosition < loopEnd - Epsilon)
            {
                Position = newPosition;
                Render(Phase(newPosition - loopStart, d), fire);
                if (Killed) return;
                if (fire) UpdateCallback?.Invoke();
                return;
            }

            Position = loopEnd;
            Render(Phase(d, d), fire);
            if (Killed) return;
            CompletedLoops = (int)Math.Min(int.MaxValue, LoopIndex + 1);
            bool last = _loops > 0 ? LoopIndex + 1 >= _loops : _finishAtLoopEnd;
            if (fire && !FireStep(last)) return;
            if (last) { Finish(fire); return; }
            LoopIndex++;
            if (LoopType == LoopType.Restart) { OnLoopRestart(); if (Killed) return; }
        }
    }

    // Update (on the last cycle) and step-complete callbacks; false when one of them killed the tween.
    private bool FireStep(bool last)
    {
        if (last && UpdateCallback != null) { UpdateCallback(); if (Killed) return false; }
        if (StepCompleteCallback != null) { StepCompleteCallback(); if (Killed) return false; }
        return true;
    }

    private void Finish(bool fire)
    {
        Completed = true;
        if (fire && CompleteCallback != null) CompleteCallback();
        // A completion that restarted the tween keeps it alive.
        if (!Killed && Completed && Parent == null && !_restartPending) Manager.KillTween(this);
    }

    private void GoBackward(double p)
    {
        double d = _duration;
        if (d <= Epsilon)
        {
            if (p >= -Epsilon) return;
            Completed = false;
            Position = 0;
            Render(0d, false);
            return;
        }
        double total = TotalDuration;
        if (p >= total - Epsilon)
        {
            Position = total;
            LoopIndex = Math.Max(0, _loops - 1);
            Render(Phase(d, d), false);
            return;
        }
        Completed = false;
        if (p < 0) p = 0;
        long loop = (long)Math.Floor(p / d);
        if (_loops > 0 && loop >= _loops) loop = _loops - 1;
        LoopIndex = loop;
        CompletedLoops = (int)Math.Min(int.MaxValue, loop);
        Position = p;
        Render(Phase(p - loop * d, d), false);
    }

    // Progress within the current cycle, reversed on the backward cycles of a yoyo.
    private double Phase(double local, double d)
    {
        double s = local / d;
        if (s < 0) s = 0; else if (s > 1) s = 1;
        if (LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1) s = 1 - s;
        return s;
    }

    /// <summary>Eased progress for a linear progress <paramref name="s"/> in 0…1.</summary>
    internal float EaseValue(double s)
    {
        var curve = EaseCurve;
        if (curve == null) return EaseType.Evaluate((float)s);
        // Curves are drawn over their own key range, normally 0…1.
        float start = curve.StartTime;
        return curve.Evaluate(start + (float)s * (curve.EndTime - start));
    }

    internal void KillSubtree()
    {
        if (Killed) return;
        Killed = true;
        Playing = false;
        KillChildren();
        KillCallback?.Invoke();
    }

    internal void EnsureNotNested()
    {
        if (Parent != null) throw new InvalidOperationException($"{this} is already in a sequence; set its timing before adding it.");
    }

    /// <summary>Called once when the tween first starts (after its delay): capture start values.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at progress <paramref name="s"/> (0…1) of a cycle.</summary>
    private protected abstract void Render(double s, bool fire);

    /// <summary>Puts everything back to the state at the very start.</summary>
    private protected abstract void Rewind();

    /// <summary>A restarting loop begins its next cycle.</summary>
    private protected virtual void OnLoopRestart() { }

    private protected virtual void KillChildren() { }

    public override string ToString()
    {
        var s = GetType().Name;
        if (Id != null) s += $" id={Id}";
        if (Target != null) s += $" target={Target}";
        return s;
    }
}
