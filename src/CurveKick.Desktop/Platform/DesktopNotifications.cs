using CurveKick.Engine;
using CurveKick.Game.Platform;
using Tmds.DBus.Protocol;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Local notifications on a Linux desktop: the desktop's notification service, reached over the
/// session bus (the freedesktop notification interface). The service shows a notification at once,
/// so the delay is kept here, on a timer; when it runs out the notification is sent, replacing the
/// one the game showed before under the same id. A notification still waiting when the game closes
/// is not shown (nothing of the game runs then to send it).
///
/// Nothing here runs on the game's thread: calls go out on the thread pool. Without a session bus
/// (no desktop, a headless run) the first attempt logs one line and every later one does nothing.
/// </summary>
internal sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly string? _busAddress;
    private readonly string _appName;
    private readonly Dictionary<int, ITimer> _pending = new();
    private readonly Dictionary<int, uint> _shown = new();
    private Task<DBusConnection?>? _connecting;
    private IDisposable? _actionWatch;
    private bool _disposed;

    /// <param name="busAddress">the bus to use; null for the session bus of the environment</param>
    public DesktopNotifications(Log log, TimeProvider? time = null, string? busAddress = null, string appName = "CurveKick")
    {
        _log = log;
        _time = time ?? TimeProvider.System;
        _busAddress = busAddress;
        _appName = appName;
    }

    public Action<string>? OnAction { get; set; }

    /// <summary>Notifications sent to the service in this run (for the log and the tests).</summary>
    public int Shown => Volatile.Read(ref _shownCount);
    private int _shownCount;

    public void Send(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (_gate)
        {
            if (_disposed) return;
            if (_pending.Remove(notification.Id, out var old)) old.Dispose();
            var delay = notification.Delay < TimeSpan.Zero ? TimeSpan.Zero : notification.Delay;
            _pending[notification.Id] = _time.CreateTimer(_ => Fire(notification), null, delay, Timeout.InfiniteTimeSpan);
            var due = _time.GetLocalNow() + delay;
            _log.Info($"Reminder {notification.Id} scheduled for {due:HH:mm} (in {delay.TotalMinutes:0.#} min): \"{notification.Title}\"");
        }
        _ = Connect(); // find out early whether there is a service, so the log says it now
    }

    public void Cancel(int id)
    {
        uint serverId;
        lock (_gate)
        {
            if (_pending.Remove(id, out var timer)) timer.Dispose();
            if (!_shown.Remove(id, out serverId)) return;
        }
        _ = Run(connection => connection.CallMethodAsync(CloseMessage(connection, serverId)), "withdraw a reminder");
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint serverId)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(serverId);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        Task<DBusConnection?>? connecting;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_pending.Count > 0)
                _log.Info($"{_pending.Count} reminder(s) not yet due are dropped: the game is closing.");
            foreach (var t in _pending.Values) t.Dispose();
            _pending.Clear();
            connecting = _connecting;
        }
        _actionWatch?.Dispose();
        if (connecting is { IsCompletedSuccessfully: true, Result: { } c }) c.Dispose();
    }

    private void Fire(LocalNotification n)
    {
        uint replaces;
        lock (_gate)
        {
            if (_disposed) return;
            _pending.Remove(n.Id);
            replaces = _shown.TryGetValue(n.Id, out var s) ? s : 0;
        }
        _ = Run(async connection =>
        {
            uint serverId = await connection.CallMethodAsync(NotifyMessage(connection, n, replaces),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
            lock (_gate) _shown[n.Id] = serverId;
            Interlocked.Increment(ref _shownCount);
        }, "show a reminder");
    }

    private MessageBuffer NotifyMessage(DBusConnection connection, LocalNotification n, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface,
            signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(_appName);
        writer.WriteUInt32(replaces);
        writer.WriteString(n.BigIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Message);
        writer.WriteArray(Array.Empty<string>()); // no actions
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1); // normal
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("x-curvekick.reminder");
        writer.WriteDictionaryEntryStart();
        writer.WriteString("suppress-sound");
        writer.WriteVariantBool(!n.Sound);
        if (n.Sound)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("sound-name");
            writer.WriteVariantString(n.CustomSound ?? "message-new-instant");
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1); // the service's own display time
        return writer.CreateMessage();
    }

    private async Task Run(Func<DBusConnection, Task> call, string what)
    {
        var connection = await Connect().ConfigureAwait(false);
        if (connection == null) return;
        try { await call(connection).ConfigureAwait(false); }
        catch (Exception e) when (e is DBusExceptionBase or DBusConnectionException or ObjectDisposedException or InvalidOperationException)
        {
            _log.Warning($"The desktop's notification service could not {what}: {e.Message}");
        }
    }

    private Task<DBusConnection?> Connect()
    {
        lock (_gate) return _connecting ??= ConnectOnce();
    }

    private async Task<DBusConnection?> ConnectOnce()
    {
        await Task.Yield(); // never on the caller's thread
        string? address = _busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            _log.Info("Reminders are not shown: there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set).");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            _actionWatch = await connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (reader.ReadUInt32(), reader.ReadString());
                },
                (Notification<(uint Id, string Action)> n) => { if (n.HasValue) HandleAction(n.Value.Id, n.Value.Action); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            return connection;
        }
        catch (Exception e) when (e is DBusExceptionBase or DBusConnectFailedException or DBusConnectionException or IOException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            _log.Info($"Reminders are not shown: the session bus cannot be reached ({e.Message}).");
            return null;
        }
    }

    private void HandleAction(uint serverId, string action)
    {
        bool ours;
        lock (_gate) ours = _shown.ContainsValue(serverId);
        if (ours) OnAction?.Invoke(action);
    }
}
