using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Services.Notifications;

/// <summary>
/// Brings lapsed players back with one reminder at a time: whenever a level is completed (and when
/// one starts before the first level was ever completed) the reminder is scheduled
/// <see cref="delayTime"/> minutes ahead, but only while the local time of day lies strictly between
/// <see cref="minNotificationTime"/> and <see cref="maxNotificationTime"/>. Every reminder has the
/// id <see cref="id"/>, so a new one replaces the last. The text names the next level and rotates
/// through the variants by session number.
///
/// It also starts the push service and reports push openings, local-notification actions and the
/// answer to the push permission prompt to analytics (those arrive on any thread and are reported
/// on the next frame).
/// </summary>
public sealed class NotificationManager : Component
{
    public const string PUSH_TAG_TEST_GROUP = "Test Group";
    private const int VariantCount = 7;
    private static readonly WorldLocal<NotificationManager> instance = new();

    /// <summary>Hours of the local day between which reminders are scheduled (both excluded).</summary>
    public float minNotificationTime = 11f;
    public float maxNotificationTime = 21f;
    /// <summary>Minutes from scheduling to showing.</summary>
    public double delayTime = 20;
    /// <summary>The one id of every reminder.</summary>
    public int id = 100;
    /// <summary>The reminders' accent colour.</summary>
    public string notificationColor = "#2FA84F";
    /// <summary>The push service's application id (a setting of the build; empty: none).</summary>
    public string pushApplicationId = "";

    public NotificationMessage[] notificationMessages = Array.Empty<NotificationMessage>();
    public string startTitle = "";
    public string startSubtitle = "";
    /// <summary>The variant of this run: the session number mod 7, fixed when the manager starts.</summary>
    public int notificationNumber;

    private NotificationTexts? _texts;

    public static NotificationManager? Instance => instance.Current;

    /// <summary>The platform's notifications; the world's <see cref="PlatformServices"/> when not given.</summary>
    public ILocalNotifications LocalNotifications { get; set; } = null!;
    public IPushNotifications Push { get; set; } = null!;

    /// <summary>Translates a term key (the interface's translation tables when not set).</summary>
    public Func<string, string>? Translate { get; set; }

    protected override void Awake()
    {
        instance.Set(World, this);
        var platform = PlatformServices.For(World);
        LocalNotifications ??= platform.LocalNotifications ?? new NoLocalNotifications();
        Push ??= platform.Push ?? new NoPushNotifications();
        InitMessages();
        LevelManager.OnLevelCreated += HandleLevelCreated;
        LevelManager.OnLevelCompleted += HandleLevelCompleted;
        LocalNotifications.OnAction = identifier => World.Defer(() => OnAction(identifier));
        try
        {
            Push.Start(pushApplicationId, () => World.Defer(OnPushOpened), accepted => World.Defer(() => OnPushPermission(accepted)));
            Push.SetInFocusDisplay(true);
        }
        catch (Exception e) { World.Log.Error($"The push service failed to start: {e.Message}"); }
    }

    protected override void Start()
    {
        int session = StatisticsManager.HasInstance ? StatisticsManager.Instance.SessionId : 0;
        notificationNumber = ((session % VariantCount) + VariantCount) % VariantCount;
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        LevelManager.OnLevelCompleted -= HandleLevelCompleted;
        LocalNotifications.OnAction = null;
        instance.Release(World, this);
    }

    /// <summary>Builds the texts with the next level's number (completed levels + 1).</summary>
    public void InitMessages()
    {
        var texts = _texts ??= LoadTexts();
        var translate = Translate ??= UiSystem.For(World).Localization.Get;
        int level = (StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0) + 1;
        startTitle = NotificationTexts.Compose(texts.start.title, translate, level);
        startSubtitle = NotificationTexts.Compose(texts.start.body, translate, level);
        var messages = new NotificationMessage[texts.variants.Count];
        for (int i = 0; i < messages.Length; i++)
            messages[i] = new NotificationMessage(
                NotificationTexts.Compose(texts.variants[i].title, translate, level),
                NotificationTexts.Compose(texts.variants[i].body, translate, level));
        notificationMessages = messages;
    }

    private NotificationTexts LoadTexts()
    {
        try { return World.Resources.LoadJson<NotificationTexts>(NotificationTexts.Path); }
        catch (Exception e) when (e is Engine.Resources.ContentException or IOException or FormatException)
        {
            World.Log.Error($"Reminder texts cannot be read ({e.Message}); no reminders are scheduled.");
            return new NotificationTexts();
        }
    }

    /// <summary>Whether <paramref name="localTime"/>'s time of day lies strictly inside the window.</summary>
    public bool IsInWindow(DateTimeOffset localTime)
    {
        double minutes = localTime.TimeOfDay.TotalMinutes;
        return minutes > minNotificationTime * 60 && minutes < maxNotificationTime * 60;
    }

    /// <summary>Puts the player into an audience of the push service (the remote test group, say).</summary>
    public void SetPushTag(string key, string value)
    {
        try { Push.SendTag(key, value); }
        catch (Exception e) { World.Log.Error($"The push tag '{key}' could not be set: {e.Message}"); }
    }

    /// <summary>The player chose an action of a local notification.</summary>
    public void OnAction(string identifier) => AnalyticsManager.LogEvent(EventName.LOCAL_PUSH_OPEN, null, false, true);

    public void OnPushOpened() => AnalyticsManager.LogEvent(EventName.SERVER_PUSH_OPEN, null, false, true);

    public void OnPushPermission(bool accepted) => AnalyticsManager.LogEvent(EventName.IS_PUSH_ACCEPT,
        new[] { new CustomParameter(ParameterName.ACCEPTED, accepted ? "True" : "False") }, false, true);

    private void HandleLevelCreated(List<Stage> stages)
    {
        bool firstLevel = !StatisticsManager.HasInstance || StatisticsManager.Instance.LastCompletedLevel == 0;
        if (firstLevel && IsInWindow(GameClock.Now)) Schedule(startTitle, startSubtitle);
    }

    private void HandleLevelCompleted(LevelType levelType)
    {
        Cancel();
        if (!IsInWindow(GameClock.Now)) return;
        InitMessages();
        if (notificationMessages.Length == 0) return;
        var message = notificationMessages[notificationNumber % notificationMessages.Length];
        Schedule(message.title, message.subtitle);
    }

    private void Schedule(string title, string body)
    {
        if (title.Length == 0 && body.Length == 0) return;
        var notification = new LocalNotification(id, TimeSpan.FromMinutes(delayTime), title, body)
        {
            Color = notificationColor,
            Sound = true,
            Vibration = true,
            Lights = true,
            BigIcon = "",
            CustomSound = null,
            Channel = "default",
        };
        try { LocalNotifications.Send(notification); }
        catch (Exception e) { World.Log.Error($"The reminder could not be scheduled: {e.Message}"); }
    }

    private void Cancel()
    {
        try { LocalNotifications.Cancel(id); }
        catch (Exception e) { World.Log.Error($"The reminder could not be withdrawn: {e.Message}"); }
    }
}
