namespace CurveKick.Engine;

public enum NoticeKind { Info = 0, Warning = 1, Error = 2 }

/// <summary>One message for the player; <paramref name="Until"/> is the unscaled time it goes away (infinity: until cleared).</summary>
public readonly record struct PlayerNotice(string Key, NoticeKind Kind, string Text, double Until);

/// <summary>
/// What the player must be told about the run itself rather than the game: progress that cannot be
/// saved, content that could not be loaded. Each notice has a key; showing a key again replaces its
/// text. The host draws the visible notices over the game picture. Reading them allocates nothing,
/// so the host can look every frame.
/// </summary>
public sealed class PlayerNotices
{
    private static readonly WorldLocal<PlayerNotices> Boards = new(static w => new PlayerNotices(() => w.Time.UnscaledTime));

    private readonly List<PlayerNotice> _notices = new();
    private readonly Func<double> _clock;
    private readonly object _gate = new();

    public PlayerNotices(Func<double> clock) { _clock = clock; }

    /// <summary>The notices of <paramref name="world"/>, timed by its unscaled clock.</summary>
    public static PlayerNotices For(World world) => Boards.Of(world)!;

    /// <summary>The notices of the current world, if one is current.</summary>
    public static PlayerNotices? Current => Boards.Current;

    /// <summary>Bumped whenever a notice is shown, replaced, cleared or expires.</summary>
    public int Version { get; private set; }

    /// <summary>Shows <paramref name="text"/> under <paramref name="key"/> for <paramref name="seconds"/> (for good when infinite).</summary>
    public void Show(string key, NoticeKind kind, string text, double seconds = double.PositiveInfinity)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (_gate)
        {
            var notice = new PlayerNotice(key, kind, text, _clock() + seconds);
            int at = IndexOf(key);
            if (at >= 0)
            {
                if (_notices[at].Text == text && _notices[at].Kind == kind && double.IsPositiveInfinity(seconds) && double.IsPositiveInfinity(_notices[at].Until)) return;
                _notices[at] = notice;
            }
            else _notices.Add(notice);
            Version++;
        }
    }

    public void Clear(string key)
    {
        lock (_gate)
        {
            int at = IndexOf(key);
            if (at < 0) return;
            _notices.RemoveAt(at);
            Version++;
        }
    }

    public bool Has(string key)
    {
        lock (_gate) return IndexOf(key) >= 0;
    }

    /// <summary>Drops expired notices; returns how many are visible. Then read them with <see cref="this[int]"/>.</summary>
    public int Visible()
    {
        lock (_gate)
        {
            double now = _clock();
            for (int i = _notices.Count - 1; i >= 0; i--)
            {
                if (_notices[i].Until > now) continue;
                _notices.RemoveAt(i);
                Version++;
            }
            return _notices.Count;
        }
    }

    public PlayerNotice this[int index]
    {
        get { lock (_gate) return _notices[index]; }
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < _notices.Count; i++)
            if (_notices[i].Key == key) return i;
        return -1;
    }
}
