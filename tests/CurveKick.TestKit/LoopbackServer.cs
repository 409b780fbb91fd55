using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CurveKick.Game.Tests.Kit;

/// <summary>One canned answer of a <see cref="LoopbackServer"/>.</summary>
public sealed record LoopbackReply
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public string ContentType { get; init; } = "application/json";
    /// <summary>Wait this long before answering (a slow server).</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Sent as the Location header (with a 3xx status).</summary>
    public string? Location { get; init; }
    /// <summary>Announce no length and send the body in chunks (a length-less stream).</summary>
    public bool Chunked { get; init; }

    public static LoopbackReply Json(string json, int status = 200) => new() { Status = status, Body = Encoding.UTF8.GetBytes(json) };
    public static LoopbackReply Text(string text, int status) => new() { Status = status, Body = Encoding.UTF8.GetBytes(text), ContentType = "text/plain" };
    public static LoopbackReply Redirect(string location, int status = 302) => new() { Status = status, Location = location };
}

/// <summary>
/// A real HTTP server on 127.0.0.1 for tests of code that fetches: each path answers its
/// <see cref="LoopbackReply"/> (404 for paths not mapped), and every request is counted. Slow
/// replies run on their own, so one never holds up another; disposing stops them all.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, LoopbackReply> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        (_listener, Port) = Listen();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public Uri Url(string path) => new($"http://127.0.0.1:{Port}{(path.StartsWith('/') ? path : "/" + path)}");

    /// <summary>The same path under the name "localhost": another host to a client that compares names.</summary>
    public Uri OtherHostUrl(string path) => new($"http://localhost:{Port}{(path.StartsWith('/') ? path : "/" + path)}");

    public LoopbackServer Map(string path, LoopbackReply reply)
    {
        _routes[path] = reply;
        return this;
    }

    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    // HttpListener takes no port 0: find a free one through a socket, and retry if it was taken meanwhile.
    private static (HttpListener, int) Listen()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Prefixes.Add($"http://localhost:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10) { listener.Close(); }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url?.AbsolutePath ?? "/";
        _requests.Enqueue(path);
        var reply = _routes.TryGetValue(path, out var r) ? r : LoopbackReply.Text("not found", 404);
        var response = context.Response;
        try
        {
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token).ConfigureAwait(false);
            response.StatusCode = reply.Status;
            response.ContentType = reply.ContentType;
            if (reply.Location != null) response.RedirectLocation = reply.Location;
            if (reply.Chunked) response.SendChunked = true;
            else response.ContentLength64 = reply.Body.Length;
            await response.OutputStream.WriteAsync(reply.Body, _stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            try { response.Abort(); } catch (ObjectDisposedException) { }
        }
    }
}
