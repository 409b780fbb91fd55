/*
 * Runs the desktop reminders with two clocks. A fake time provider decides when a reminder is due,
 * while the D-Bus traffic to the fake service runs in real time, so the tests advance the first
 * and then poll or sleep on the second. The bus tests start a private bus, then the service, then
 * the notifications, and the using declarations take them down in reverse order. The last test
 * needs no bus: it points at a socket that does not exist.
 */
using CurveKick.Desktop.Platform;
using CurveKick.Game.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CurveKick.Desktop.Tests;

/// <summary>The desktop's reminders against a notification service on a private session bus.</summary>
public sealed class DesktopNotificationsTests
{
    // A ceiling, not a target: the bus answers in milliseconds, but a loaded machine can stall it.
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Polls every 10 ms on the real clock and throws with the name of the awaited step once the
    /// ceiling is passed. The condition is read again and again while other threads work, so it
    /// must be cheap and free of side effects.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Every reminder made here has the id 100, which is what makes a later one replace an earlier
    /// one and lets Cancel(100) reach them.
    /// </summary>
    private static LocalNotification Reminder(string title, int minutes = 20) =>
        new(100, TimeSpan.FromMinutes(minutes), title, "Tap here to beat it!") { Color = "#2FA84F" };

    [BusFact]
    public async Task AReminderReachesTheServiceWhenDueReplacesTheLastAndIsWithdrawnByItsId()
    {
        using var bus = PrivateSessionBus.Start();
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 4, 13, 1, 0, TimeSpan.Zero));
        var log = new Log();
        using var notifications = new DesktopNotifications(log, time, bus.Address);

        notifications.Send(Reminder("Your last level = 5\U0001F631"));
        time.Advance(TimeSpan.FromMinutes(19));
        // Nothing can be polled for when nothing should happen, so a short real pause gives a
        // wrongly early reminder time to cross the bus.
        Thread.Sleep(200);
        Assert.Empty(service.Notifications);
        time.Advance(TimeSpan.FromMinutes(1));
        WaitUntil(() => service.Notifications.Count == 1, "the first reminder is shown");

        var first = service.Notifications.Single();
        // Replaces is 0 because no earlier reminder is on show.
        Assert.Equal(("CurveKick", 0u, "Your last level = 5\U0001F631", "Tap here to beat it!"), (first.App, first.Replaces, first.Summary, first.Body));
        Assert.Empty(first.Actions);
        Assert.Equal(-1, first.Timeout);
        Assert.Contains("urgency", first.Hints.Keys);
        // The fake clock starts at 13:01, and 20 minutes later is 13:21.
        Assert.True(log.Contains("scheduled for 13:21"));

        // The same id again: pending, it replaces the one being shown.
        notifications.Send(Reminder("Your last level = 6\U0001F631"));
        time.Advance(TimeSpan.FromMinutes(20));
        WaitUntil(() => service.Notifications.Count == 2, "the second reminder is shown");
        var second = service.Notifications.Last();
        // The game must pass the first number as the one to replace; the service then keeps that
        // number, so both values equal first.Id.
        Assert.Equal((first.Id, first.Id), (second.Replaces, second.Id));

        // Withdrawn before it is due, the next one never shows; the one shown is closed.
        notifications.Send(Reminder("Your last level = 7\U0001F631"));
        // One call has two effects to check: the pending third reminder is dropped, and the
        // second, still on show, is closed by the service's number and not by 100.
        notifications.Cancel(100);
        WaitUntil(() => service.Closed.Count == 1, "the shown reminder is closed");
        time.Advance(TimeSpan.FromMinutes(30));
        // The clock is now past the time the third was due; the pause lets it arrive if it was not
        // dropped.
        Thread.Sleep(200);
        Assert.Equal(2, service.Notifications.Count);
        Assert.Equal(first.Id, service.Closed.Single());
    }

    [BusFact]
    public async Task AClickOnOurReminderIsReportedAndOneOnAnotherProgramsIsNot()
    {
        using var bus = PrivateSessionBus.Start();
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        var time = new FakeTimeProvider();
        using var notifications = new DesktopNotifications(new Log(), time, bus.Address);
        var actions = new List<string>();
        // The handler may run on another thread than the test, so every access to the list takes
        // the lock.
        notifications.OnAction = a => { lock (actions) actions.Add(a); };

        notifications.Send(Reminder("Lets play!", minutes: 0));
        time.Advance(TimeSpan.FromSeconds(1));
        WaitUntil(() => service.Notifications.Count == 1, "the reminder is shown");
        // The service records a reminder before its reply with the number reaches the game. A
        // click sent in between would not yet be recognised as ours.
        WaitUntil(() => notifications.Shown == 1, "its id is known");

        // The foreign click goes first: once our own has arrived, the other has already had its
        // chance to be reported. A number 50 higher was never given out by the service.
        service.Click(service.Notifications.Single().Id + 50, "default");
        service.Click(service.Notifications.Single().Id, "default");
        WaitUntil(() => { lock (actions) return actions.Count > 0; }, "the click arrives");
        Thread.Sleep(100);
        lock (actions) Assert.Equal(new[] { "default" }, actions);
    }

    [Fact]
    public void WithoutASessionBusOneLineIsLoggedAndNothingFails()
    {
        var log = new Log();
        var time = new FakeTimeProvider();
        using (var notifications = new DesktopNotifications(log, time, "unix:path=/nonexistent/curvekick-test-bus"))
        {
            notifications.Send(Reminder("a", minutes: 0));
            time.Advance(TimeSpan.FromSeconds(1));
            // A second reminder after the first has met the missing bus: the log must still hold a
            // single line about it.
            notifications.Send(Reminder("b", minutes: 0));
            time.Advance(TimeSpan.FromSeconds(1));
            notifications.Cancel(100);
            WaitUntil(() => log.Contains("Reminders are not shown"), "the line about the bus");
            Thread.Sleep(200);
        }
        Assert.Single(log.Recent, e => e.Message.Contains("Reminders are not shown", StringComparison.Ordinal));
        // A desktop without a bus is an ordinary case, so the line has to stay below warning
        // level.
        Assert.DoesNotContain(log.Recent, e => e.Level >= LogLevel.Warning);
    }
}
