using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// The push service of a desktop build: no server sends pushes to a desktop, so nothing ever
/// arrives; the tags the game sets are kept in the settings store ("push_tag_" and the key), where a
/// push server would keep them, and logged once each.
/// </summary>
internal sealed class DesktopPush : IPushNotifications
{
    public const string TAG_PREFIX = "push_tag_";
    private readonly ISettingsStore _store;
    private readonly Log _log;

    public DesktopPush(ISettingsStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public void Start(string applicationId, Action onOpened, Action<bool> onPermissionAnswered) { }

    public void SetInFocusDisplay(bool showAsNotification) { }

    public void SendTag(string key, string value)
    {
        if (_store.GetString(TAG_PREFIX + key, "\0") == value) return;
        _store.SetString(TAG_PREFIX + key, value);
        _log.Info($"Push tag \"{key}\" = \"{value}\"");
    }
}
