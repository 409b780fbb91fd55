namespace CurveKick.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Tweens added to it are driven by it (their own
/// delay is part of their place on the timeline) and run when the sequence's playhead reaches them;
/// callbacks run whenever the playhead passes their time. Build a sequence before it first runs.
/// On a restarting loop the tweens are put back to their start values; on the backward cycles of a
/// yoyo they play in reverse (their callbacks stay quiet; the sequence's own callbacks still run).
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start, End;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastStart;
    // Where the children currently are, and whether callbacks at that very time are still to run.
    private double _time;
    private bool _fresh = true;

    internal Sequence(TweenManager manager) : base(manager, 0f) { }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        Add(_length, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last thing added.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween starting <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        Add(Math.Max(0d, atPosition), tween);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Accept(tween)) return this;
        double span = tween.Span;
        Shift(span);
        _entries.Insert(0, new Entry { Start = 0, End = span, Tween = tween });
        Adopt(tween);
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureBuildable();
        _lastStart = _length;
        SetLength(_length + Math.Max(0f, seconds));
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        EnsureBuildable();
        Shift(Math.Max(0f, seconds));
        _lastStart = 0;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(_length, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(Math.Max(0d, atPosition), callback);

    private Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuildable();
        InsertSorted(new Entry { Start = at, End = at, Callback = callback });
        _lastStart = at;
        if (at > _length) SetLength(at);
        return this;
    }

    private void Add(double at, Tween tween)
    {
        if (!Accept(tween)) return;
        var entry = new Entry { Start = at, End = at + tween.Span, Tween = tween };
        InsertSorted(entry);
        Adopt(tween);
        _lastStart = at;
        if (entry.End > _length) SetLength(entry.End);
    }

    // Checks a tween before it joins; false when this sequence is already dead (the tween dies with it).
    private bool Accept(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (Killed) { tween.Kill(); return false; }
        EnsureBuildable();
        if (tween.Manager != Manager) throw new InvalidOperationException($"{tween} belongs to another world.");
        if (tween.Parent != null) throw new InvalidOperationException($"{tween} is already in a sequence.");
        if (tween.Started) throw new InvalidOperationException($"{tween} is already running; add tweens to a sequence before they start.");
        if (tween.Loops < 0) throw new InvalidOperationException($"{tween} loops forever and cannot be part of a sequence.");
        for (Tween? s = this; s != null; s = s.Parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        return true;
    }

    private void Adopt(Tween tween)
    {
        if (tween.Killed) { tween.Parent = this; return; }
        tween.Parent = this;
        Manager.Detach(tween);
    }

    private void EnsureBuildable()
    {
        if (Started) throw new InvalidOperationException($"{this} has already started; build a sequence before it runs.");
    }

    private void InsertSorted(Entry entry)
    {
        // After every entry starting at the same time or earlier, so equal times keep the order of adding.
        int at = _entries.Count;
        while (at > 0 && _entries[at - 1].Start > entry.Start) at--;
        _entries.Insert(at, entry);
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            e.End += by;
            _entries[i] = e;
        }
        SetLength(_length + by);
    }

    private void SetLength(double length)
    {
        _length = length;
        SetDuration(length);
    }

    private protected override void Startup() { }

    private protected override void Render(double s, bool fire)
    {
        double e = s >= 1 ? 1 : s <= 0 ? 0 : EaseValue(s);
        double to = e >= 1 ? _length : e <= 0 ? 0 : e * _length;
        MoveChildren(to, fire);
    }

    private protected override void Rewind()
    {
        MoveChildren(0, false);
        _fresh = true;
    }

    private protected override void OnLoopRestart()
    {
        MoveChildren(0, false);
        _fresh = true;
    }

    // Moves the playhead from where the children are to `to`, in time order (reverse order backwards).
    // Windows overlap by Epsilon consistently, so a callback runs once per pass however frame times fall.
    private void MoveChildren(double to, bool fire)
    {
        double from = _time;
        if (to >= from)
        {
            bool inclusive = _fresh;
            _fresh = false;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start > to + Epsilon) break;
                if (e.Callback != null)
                {
                    bool reached = inclusive ? e.Start >= from - Epsilon : e.Start > from + Epsilon;
                    if (reached && fire) { e.Callback(); if (Killed) return; }
                }
                else
                {
                    var t = e.Tween!;
                    if (t.Killed || e.End < from - Epsilon) continue;
                    t.GotoNested(to - e.Start, fire, backwards: false);
                    if (Killed) return;
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Start > from + Epsilon) continue;
                if (e.Callback != null)
                {
                    if (fire && e.Start < from - Epsilon && e.Start >= to - Epsilon) { e.Callback(); if (Killed) return; }
                }
                else
                {
                    var t = e.Tween!;
                    if (t.Killed || e.End < to - Epsilon) continue;
                    t.GotoNested(to - e.Start, false, backwards: true);
                    if (Killed) return;
                }
            }
        }
        _time = to;
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillSubtree();
    }

    /// <summary>Silences the tweens inside whose target or id matches (their objects are gone).</summary>
    internal void SilenceMatching(object target, object? alternate)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || t.Killed) continue;
            if (TweenManager.Matches(t, target, alternate)) t.KillSubtree();
            else if (t is Sequence s) s.SilenceMatching(target, alternate);
        }
    }
}
