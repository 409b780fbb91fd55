using CurveKick.Engine;
using CurveKick.Engine.Storage;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Keeps the player told about the settings store: a notice while progress cannot be saved (or
/// was damaged and set aside), and a short one when saving works again. Polled once a frame, it
/// also lets the store retry held writes; both cost nothing while nothing changes.
/// </summary>
internal sealed class StoreWatch
{
    public const string NoticeKey = "settings-store";
    public const double SavedAgainSeconds = 6;
    public const double MovedAsideSeconds = 20;

    private readonly SqliteSettingsStore _store;
    private readonly PlayerNotices _notices;
    private int _seen = -1;
    private StoreHealth _last = StoreHealth.Healthy;

    public StoreWatch(SqliteSettingsStore store, PlayerNotices notices)
    {
        _store = store;
        _notices = notices;
        Poll();
    }

    public void Poll()
    {
        _store.RetryIfDue();
        if (_store.Version == _seen) return;
        _seen = _store.Version;
        var health = _store.Health;
        switch (health)
        {
            case StoreHealth.Held:
                _notices.Show(NoticeKey, NoticeKind.Warning, _store.Problem ?? "Your progress cannot be saved right now.");
                break;
            case StoreHealth.NotSaved:
                _notices.Show(NoticeKey, NoticeKind.Error, _store.Problem ?? "Your progress cannot be read; this game will not be saved.");
                break;
            default:
                if (_last == StoreHealth.Held) _notices.Show(NoticeKey, NoticeKind.Info, "Your progress is saved again.", SavedAgainSeconds);
                else if (_store.Problem != null) _notices.Show(NoticeKey, NoticeKind.Warning, _store.Problem, MovedAsideSeconds);
                else _notices.Clear(NoticeKey);
                break;
        }
        _last = health;
    }
}
