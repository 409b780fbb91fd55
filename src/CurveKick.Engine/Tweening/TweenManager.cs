using System.Numerics;
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tweening;

/// <summary>
/// Creates and runs the world's tweens and sequences. The world advances scaled and unscaled tweens
/// once a frame (after Update), physics tweens once a physics step, and kills the tweens of every
/// destroyed object or component. A new tween starts on the next advance of its clock, which counts
/// that whole frame. Tweens are found again by their id (compared with <see cref="object.Equals(object, object)"/>).
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(World world) { _world = world; }

    /// <summary>Live top-level tweens and sequences (tweens inside sequences are not counted).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Ease of new value tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.Linear;

    /// <summary>Tweens a value through a getter and a setter.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenMath.EnsureSupported<T>();
        return Register(new DelegateTweener<T>(this, getter, setter, endValue, duration));
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through accessors that take it (static lambdas
    /// capture nothing). The target becomes the tween's target, so destroying it stops the tween.
    /// </summary>
    public Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenMath.EnsureSupported<T>();
        return Register(new TargetTweener<TTarget, T>(this, target, getter, setter, endValue, duration));
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Register(new FloatValueTweener(this, from, to, duration, onValue));
    }

    /// <summary>Fades an alpha value reached through a getter and a setter.</summary>
    public Tweener<float> Fade(Func<float> getAlpha, Action<float> setAlpha, float endAlpha, float duration) =>
        To(getAlpha, setAlpha, endAlpha, duration);

    /// <summary>Fades the alpha of a colour, keeping its red, green and blue as they are at each step.</summary>
    public Tweener<float> FadeColor(Func<Color> getColor, Action<Color> setColor, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getColor);
        ArgumentNullException.ThrowIfNull(setColor);
        return Register(new ColorAlphaTweener(this, getColor, setColor, endAlpha, duration));
    }

    /// <summary>Tweens an anchored (interface) position reached through a getter and a setter.</summary>
    public Tweener<Vector2> AnchorMove(Func<Vector2> getPosition, Action<Vector2> setPosition, Vector2 endValue, float duration) =>
        To(getPosition, setPosition, endValue, duration);

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence(this) { EaseType = Ease.Linear };
        _tweens.Add(s);
        ActiveCount++;
        return s;
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence: interval, callback).</summary>
    public Sequence DelayedCall(float delay, Action callback) =>
        Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>
    /// Kills every top-level tween whose id equals <paramref name="id"/> and returns how many. With
    /// <paramref name="complete"/> each first jumps to its end and runs its completion.
    /// </summary>
    public int Kill(object id, bool complete = false)
    {
        if (id == null) return 0;
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null || !Equals(t.Id, id)) continue;
            count++;
            if (complete) t.Complete(); else KillTween(t);
        }
        return count;
    }

    /// <summary>Completes (and so kills) every top-level tween with this id; completion callbacks run once.</summary>
    public int Complete(object id) => Kill(id, complete: true);

    /// <summary>Whether a live top-level tween (playing, paused or waiting out its delay) has this id.</summary>
    public bool IsTweening(object id)
    {
        if (id == null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.Killed && t.Parent == null && Equals(t.Id, id)) return true;
        }
        return false;
    }

    public int KillAll(bool complete = false)
    {
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null) continue;
            count++;
            if (complete) t.Complete(); else KillTween(t);
        }
        return count;
    }

    internal T Register<T>(T tween) where T : Tween
    {
        tween.EaseType = DefaultEase;
        _tweens.Add(tween);
        ActiveCount++;
        // The world has already swept for this target; a tween of something destroyed is born dead.
        if (IsDestroyed(tween.Target)) KillTween(tween);
        return tween;
    }

    private static bool IsDestroyed(object? target) => target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>A tween joined a sequence: the sequence drives it from now on.</summary>
    internal void Detach(Tween tween) => ActiveCount--;

    internal void KillTween(Tween tween)
    {
        if (tween.Killed) return;
        if (tween.Parent == null) ActiveCount--;
        tween.KillSubtree();
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.Killed || t.Parent != null || !t.Playing) continue;
                switch (t.UpdateKind)
                {
                    case TweenUpdate.Scaled: Advance(t, scaledDelta); break;
                    case TweenUpdate.Unscaled: Advance(t, unscaledDelta); break;
                }
            }
        }
        finally { Compact(); }
    }

    internal void FixedUpdate(float step)
    {
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.Killed || t.Parent != null || !t.Playing || t.UpdateKind != TweenUpdate.Physics) continue;
                Advance(t, step);
            }
        }
        finally { Compact(); }
    }

    private void Advance(Tween t, float dt)
    {
        try { t.Advance(dt); }
        catch (Exception e)
        {
            // A tween whose callback or setter throws is dropped so it cannot fail every frame.
            _world.Log.Error($"Tween {t} failed and was killed: {e}");
            try { KillTween(t); }
            catch (Exception inner) { _world.Log.Error($"Tween {t} failed while being killed: {inner}"); }
            if (_world.Options.RethrowExceptions) throw;
        }
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="target"/> (or its object or transform).</summary>
    internal void KillTarget(object target)
    {
        if (ActiveCount == 0 || target == null) return;
        object? alternate = target switch
        {
            GameObject go => go.Transform,
            Transform tr => tr.GameObject,
            _ => null,
        };
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null) continue;
            try
            {
                if (Matches(t, target, alternate)) KillTween(t);
                else if (t is Sequence s) s.SilenceMatching(target, alternate);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Killing tween {t} of a destroyed {target} failed: {e}");
                if (_world.Options.RethrowExceptions) throw;
            }
        }
    }

    internal static bool Matches(Tween t, object target, object? alternate) =>
        Equals(t.Target, target) || Equals(t.Id, target) ||
        (alternate != null && (Equals(t.Target, alternate) || Equals(t.Id, alternate)));

    private void Compact()
    {
        int w = 0, n = _tweens.Count;
        for (int r = 0; r < n; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.Parent != null) continue;
            if (w != r) _tweens[w] = t;
            w++;
        }
        if (w < n) _tweens.RemoveRange(w, n - w);
    }
}
