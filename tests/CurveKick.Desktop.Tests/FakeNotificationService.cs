/*
 * Plays the service side of the notification protocol. StartAsync connects, registers the handler
 * and claims the name; from then on calls from the game arrive in HandleMethodAsync, which records
 * them in the two queues and replies. Click goes the other way and sends a signal to the game. The
 * queues are concurrent because the tests read them while the connection fills them.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace CurveKick.Desktop.Tests;

/// <summary>
/// The desktop's notification service, as far as the game uses it, on a test bus: it owns the name
/// org.freedesktop.Notifications, keeps every Notify and CloseNotification it is sent, numbers the
/// notifications as a real service does (a replaced one keeps its number) and can report a click.
/// </summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private const string Interface = "org.freedesktop.Notifications";
    private readonly DBusConnection _connection;
    /// <summary>
    /// Starts at 1 because 0 in a Notify call means that nothing is replaced, so it cannot serve as
    /// a notification's number.
    /// </summary>
    private uint _next = 1;

    public sealed record Notified(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions,
        Dictionary<string, string> Hints, int Timeout, uint Id);

    public ConcurrentQueue<Notified> Notifications { get; } = new();
    public ConcurrentQueue<uint> Closed { get; } = new();

    private FakeNotificationService(DBusConnection connection) => _connection = connection;

    public static async Task<FakeNotificationService> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // The handler is added before the name is requested, so a caller that finds the name also
        // finds someone to answer.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(Interface);
        return service;
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Interface) return default;
        // Matching the signature too means the reads below fit the body; a call with other
        // argument types falls through and is not recorded.
        switch ((request.MemberAsString, request.SignatureAsString))
        {
            case ("Notify", "susssasa{sv}i"):
            {
                // The body has no field names, so the reads must follow the signature's order:
                // string, number, three strings, string array, dictionary, integer.
                var r = request.GetBodyReader();
                string app = r.ReadString();
                uint replaces = r.ReadUInt32();
                string icon = r.ReadString(), summary = r.ReadString(), body = r.ReadString();
                var actions = r.ReadArrayOfString();
                // Hint values are variants of differing types; they are kept as text, enough for
                // the tests to look at.
                var hints = new Dictionary<string, string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end)) hints[r.ReadString()] = r.ReadVariantValue().ToString();
                int timeout = r.ReadInt32();
                // With 7 in replaces the answer is 7 and the counter stays put; with 0 it is the
                // next unused number.
                uint id = replaces != 0 ? replaces : _next++;
                // Recorded before the reply is sent, so a test can see the notification while the
                // game does not yet know its number.
                Notifications.Enqueue(new Notified(app, replaces, icon, summary, body, actions, hints, timeout, id));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case ("CloseNotification", "u"):
            {
                Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                // The reply has no body, but it is still needed to complete the caller's request.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
        }
        return default;
    }

    /// <summary>The player clicks action <paramref name="action"/> of notification <paramref name="id"/>.</summary>
    public void Click(uint id, string action)
    {
        using var writer = _connection.GetMessageWriter();
        // No destination is given, so the signal is a broadcast and each subscriber sees it,
        // whichever program the number belongs to. The two writes after it must match "us".
        writer.WriteSignalHeader(null, Path, Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}
