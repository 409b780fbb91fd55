namespace CurveKick.Game.Platform;

/// <summary>
/// The push notification service: started once with the game's application id and the handlers of
/// what the player does with its pushes; tags (key and value) sort the player into audiences.
/// The handlers may be called on any thread.
/// </summary>
public interface IPushNotifications
{
    /// <param name="onOpened">the player opened the game from a push</param>
    /// <param name="onPermissionAnswered">the player answered the permission prompt (true: accepted)</param>
    void Start(string applicationId, Action onOpened, Action<bool> onPermissionAnswered);

    /// <summary>Whether a push arriving while the game is in front is shown as a system notification.</summary>
    void SetInFocusDisplay(bool showAsNotification);

    void SendTag(string key, string value);
}

/// <summary>No push service: tags are kept for the run only, nothing ever arrives.</summary>
public sealed class NoPushNotifications : IPushNotifications
{
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);
    public void Start(string applicationId, Action onOpened, Action<bool> onPermissionAnswered) { }
    public void SetInFocusDisplay(bool showAsNotification) { }
    public void SendTag(string key, string value) => Tags[key] = value;
}
