/*
 * Checks the reminder NotificationManager schedules around played levels, and the analytics events
 * it sends for push and reminder openings. Most tests share one ProfileWorld over a memory store
 * and follow one path: Manager() starts the component on recording doubles, At() sets the clock,
 * CompleteLevel() raises the event, and the doubles' lists show what was cancelled and sent. The
 * clock has to be set before the completion, because the hour decides whether anything is
 * scheduled. The last test plays real levels in a LevelWorld with its own clock and recorder.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Notifications;
using CurveKick.Game.Tests.Levels;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests.Notifications;

public sealed class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// Kept apart from the world because the settings must outlive it: the rotation test disposes
    /// the world and launches again over this same store.
    /// </summary>
    private readonly MemorySettingsStore _store = new();
    private readonly ProfileWorld _w;
    private readonly RecordingNotifications _local = new();
    private readonly RecordingPush _push = new();

    public NotificationManagerTests()
    {
        // Both values are stored before the world is built, since its launch reads them. Session 9
        // selects text variant 9 % 7 = 2, and four completed levels make the first CompleteLevel()
        // the fifth, so the text names level 6.
        _store.SetInt(StatisticsManager.SESSION_ID, 8); // the launch opens session 9
        _store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, 4);
        _w = new ProfileWorld(_store);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The doubles are set on the instance before it is added, so they are there when it starts.
    /// The one frame lets it start before a test raises an event.
    /// </summary>
    private NotificationManager Manager()
    {
        var manager = (NotificationManager)new GameObject(_w.World, "notifications").AddComponent(new NotificationManager { LocalNotifications = _local, Push = _push });
        _w.World.Run(1);
        return manager;
    }

    /// <summary>
    /// The hour is local time at +02:00. Read as UTC, 11:00:01 would become 09:00:01 and fall
    /// outside the reminder hours, so the tests would notice.
    /// </summary>
    private void At(int hour, int minute, int second = 0) => _w.Clock.Now = new DateTimeOffset(2026, 5, 4, hour, minute, second, TimeSpan.FromHours(2));

    private void CompleteLevel()
    {
        // The count goes up before the event is raised, because the reminder's text is built from
        // it: 4 becomes 5 and the text names level 6.
        StatisticsManager.Instance.LastCompletedLevel += 1;
        LevelManager.RaiseLevelCompleted(LevelType.Game);
    }

    [Theory]
    [InlineData(10, 59, 0, false)]
    [InlineData(11, 0, 0, false)]   // the bounds themselves are outside
    [InlineData(11, 0, 1, true)]
    [InlineData(11, 1, 0, true)]
    [InlineData(20, 59, 59, true)]
    [InlineData(21, 0, 0, false)]
    [InlineData(2, 30, 0, false)]
    public void ACompletedLevelWithdrawsTheLastReminderAndSchedulesOneOnlyInsideTheHours(int hour, int minute, int second, bool scheduled)
    {
        Manager();
        At(hour, minute, second);
        CompleteLevel();

        // The cancellation is expected in every row: outside the hours the earlier reminder still
        // goes, and nothing replaces it.
        Assert.Equal(new[] { 100 }, _local.Cancelled);
        if (!scheduled) { Assert.Empty(_local.Sent); return; }
        var n = Assert.Single(_local.Sent);
        Assert.Equal((100, TimeSpan.FromMinutes(20), "default", "#2FA84F"), (n.Id, n.Delay, n.Channel, n.Color));
        Assert.True(n.Sound && n.Vibration && n.Lights && n.BigIcon == "" && n.CustomSound == null);
    }

    [Theory]
    [InlineData(13, "\U0001F631\u200DLevel 6 already? Stop Cheating!\U0001F525", "\u26BDScore another goal now to prove it!\U0001F44F")]
    [InlineData(9, "Quitting after level 6?\U0001F525", "\u26BD\uFE0FDont drop the ball!\U0001F449Lets play!\U0001F448")]
    [InlineData(7, "\U0001F644Pfft...only level 6?\U0001F631", "\u26BD\uFE0FYou can easily beat that! Play now!\U0001F449")]
    public void TheTextRotatesBySessionAndNamesTheNextLevel(int session, string title, string body)
    {
        // The constructor has already opened session 9, so that world is closed and the id before
        // the wanted one is stored; the launch adds one. For 13 the store holds 12, the launch
        // makes it 13, and 13 % 7 picks variant 6.
        _w.World.Dispose();
        _store.SetInt(StatisticsManager.SESSION_ID, session - 1);
        _w.Launch();
        Assert.Equal(session, StatisticsManager.Instance.SessionId);
        var manager = Manager();
        Assert.Equal(session % 7, manager.notificationNumber);
        At(15, 0);
        CompleteLevel();

        var n = Assert.Single(_local.Sent);
        Assert.Equal((title, body), (n.Title, n.Message));
    }

    [Fact]
    public void TheTextIsInThePlayersLanguage()
    {
        var manager = Manager();
        // The language changes after the manager has started, so a text fixed in the earlier
        // language at start would fail here.
        Assert.True(Engine.Ui.UiSystem.For(_w.World).Localization.SetLanguage("de"));
        // Pins the variant whose English title is "Quitting after level 6?", whatever the session
        // id is.
        manager.notificationNumber = 2;
        At(15, 0);
        CompleteLevel();
        Assert.Equal("Aufhören nach Level 6?\U0001F525", Assert.Single(_local.Sent).Title);
    }

    [Fact]
    public void TwoCompletionsInARowLeaveOneReminderWithTheLaterLevel()
    {
        var manager = Manager();
        At(12, 0);
        CompleteLevel();
        At(12, 3);
        CompleteLevel();

        Assert.Equal(new[] { 100, 100 }, _local.Cancelled);
        Assert.Equal(new[] { 100, 100 }, _local.Sent.Select(n => n.Id));
        Assert.Equal(manager.notificationMessages[manager.notificationNumber].title, _local.Sent[^1].Title);
        Assert.Contains("= 7", _local.Sent[^1].Title + _local.Sent[^1].Message);
        // Both reminders carry id 100, so the second takes the first one's place instead of adding
        // to it.
        Assert.Equal(1, _local.Pending);
    }

    [Fact]
    public void PushOpeningsActionsAndThePermissionAnswerAreReportedOnTheNextFrame()
    {
        Manager();
        Assert.Equal(("", true), (_push.ApplicationId, _push.InFocusDisplay));
        // The callbacks are called from a second thread to show that the manager does not report
        // from the caller's thread. Join makes sure that all three have returned, so the missing
        // event below means it is waiting for a frame, not that the thread is late.
        var worker = new Thread(() =>
        {
            _push.Opened!();
            _push.Permission!(false);
            _local.OnAction!("default");
        });
        worker.Start();
        worker.Join();
        Assert.DoesNotContain("SERVER_PUSH_OPEN", _w.Sink.Names);

        _w.World.Run(1);
        // Skip(1) passes over the one event recorded before these three, which must come out in
        // the order the callbacks were called.
        Assert.Equal(new[] { "SERVER_PUSH_OPEN", "IS_PUSH_ACCEPT", "LOCAL_PUSH_OPEN" }, _w.Sink.Names.Skip(1));
        var accept = ProfileWorld.Params(_w.Sink.Single("IS_PUSH_ACCEPT"));
        Assert.Equal("False", accept["accepted"]);
        Assert.Contains("session_id", accept.Keys);
        Assert.Contains("session_id", ProfileWorld.Params(_w.Sink.Single("LOCAL_PUSH_OPEN")).Keys);
    }

    [Fact]
    public void TheMessageTableUsesEveryTermOnceAndHasAVariantForEachDayOfTheWeek()
    {
        var texts = _w.World.Resources.LoadJson<NotificationTexts>(NotificationTexts.Path);
        // Seven is tied to the rotation: the variant is picked by session id modulo 7, not by the
        // weekday, so another count would not match the indices 0 to 6.
        Assert.Equal(7, texts.variants.Count);
        // Both sides are sorted and compared with duplicates kept, so an unused term fails as
        // surely as one used twice.
        Assert.Equal(NotificationTerms.All.Order(StringComparer.Ordinal), texts.Terms().Order(StringComparer.Ordinal));
        // The letter looks like a Latin E, but nameof carries the real identifier; renaming the
        // member with the Latin letter fails here.
        Assert.Contains('\u0415', nameof(NotificationTerms.DontDropЕheBall)); // the Cyrillic letter of the old name
    }

    [Fact]
    public void PlayingTheFirstLevelInsideTheHoursSchedulesTheStartReminderThenTheNextLevelsText()
    {
        var clock = new ManualClock { Now = new DateTimeOffset(2026, 5, 4, 14, 30, 0, TimeSpan.FromHours(2)) };
        var local = new RecordingNotifications();
        // BeforeLevels runs ahead of the levels, so clock, recorder and manager are in place when
        // the first level starts and its start reminder is caught. This manager gets its recorder
        // through PlatformServices, not through its own properties.
        using var w = new LevelWorld(new LevelWorldOptions
        {
            BeforeLevels = world =>
            {
                GameClock.Source = clock;
                PlatformServices.For(world).LocalNotifications = local;
                new GameObject(world, "notifications").AddComponent<NotificationManager>();
            },
        }, (LevelType.Game, new[] { "test/field", "test/field" }), (LevelType.Game, new[] { "test/field" }));
        try
        {
            var start = Assert.Single(local.Sent);
            Assert.Equal(("\u26BD\uFE0FYou didn't take your shot!\U0001F631", "\U0001F60EGet back on the pitch now!\u26BD\uFE0F"), (start.Title, start.Message));

            // The first level has two fields, so it takes two goals to complete it once;
            // NextLevel() then starts the second level.
            w.Kick();
            w.ScoreAndMoveOn();
            w.Kick();
            w.ScoreAndMoveOn();
            Assert.Single(w.Completions);
            w.Manager.NextLevel();

            Assert.Equal(2, local.Sent.Count); // the second level starts after one was completed: no start reminder
            var after = local.Sent[^1];
            int variant = StatisticsManager.Instance.SessionId % 7;
            Assert.Equal(NotificationManager.Instance!.notificationMessages[variant].title, after.Title);
            Assert.Contains("2", after.Title + after.Message);
            // GameClock.Source is static, so it is put back even when an assertion fails;
            // otherwise later tests would run on the stopped clock.
            Assert.Equal(TimeSpan.FromMinutes(20), after.Delay);
        }
        finally { GameClock.Source = SystemClock.Instance; }
    }

    private sealed class RecordingNotifications : ILocalNotifications
    {
        public List<LocalNotification> Sent { get; } = new();
        public List<int> Cancelled { get; } = new();
        public int Pending { get; private set; }
        public Action<string>? OnAction { get; set; }
        /// <summary>
        /// Counts the distinct ids of everything sent so far, so sending id 100 twice still gives
        /// 1. Cancel() sets the count to 0 whatever id it gets, which fits tests that use a single
        /// id.
        /// </summary>
        public void Send(LocalNotification notification) { Sent.Add(notification); Pending = Sent.Select(n => n.Id).Distinct().Count(); }
        public void Cancel(int id) { Cancelled.Add(id); Pending = 0; }
    }

    private sealed class RecordingPush : IPushNotifications
    {
        public string? ApplicationId;
        public bool InFocusDisplay;
        public Action? Opened;
        public Action<bool>? Permission;
        /// <summary>
        /// Keeps the callbacks so that a test can call them itself, as the platform would.
        /// </summary>
        public void Start(string applicationId, Action onOpened, Action<bool> onPermissionAnswered) =>
            (ApplicationId, Opened, Permission) = (applicationId, onOpened, onPermissionAnswered);
        public void SetInFocusDisplay(bool showAsNotification) => InFocusDisplay = showAsNotification;
        public void SendTag(string key, string value) { }
    }
}
