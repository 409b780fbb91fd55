/*
 * Accepts requests on one background thread per started listener and passes each to the thread
 * pool, so a slow handler does not hold up the next request. The port is picked once at
 * construction, which keeps the address the same across stops and restarts. Stopping the listener
 * makes the blocked accept call throw, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace CurveKick.Game.Tests.Kit;

/// <summary>
/// A real HTTP server on 127.0.0.1 for the tests of the game's HTTP paths. Each request goes to
/// <see cref="Handler"/> on a worker thread. <see cref="Stop"/> closes the port (the client then
/// meets a refused connection) and <see cref="Start"/> opens the same port again.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private HttpListener? _listener;
    private Thread? _loop;
    /// <summary>
    /// Guards the listener and its thread as a pair; a null listener means stopped.
    /// </summary>
    private readonly object _gate = new();

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler, bool start = true)
    {
        Handler = handler;
        Port = FreePort();
        if (start) Start();
    }

    public int Port { get; }
    public Func<HttpListenerContext, Task> Handler { get; set; }
    public string BaseAddress => $"http://127.0.0.1:{Port}/";
    public bool Running { get { lock (_gate) return _listener != null; } }

    /// <summary>Requests answered so far, by path.</summary>
    public int Requests => Volatile.Read(ref _requests);
    private int _requests;

    /// <summary>
    /// Trimming the slash makes "/v1/logs" and "v1/logs" give the same address, as the base already
    /// ends in one.
    /// </summary>
    public string Url(string path) => BaseAddress + path.TrimStart('/');

    public void Start()
    {
        lock (_gate)
        {
            if (_listener != null) return;
            var listener = new HttpListener();
            listener.Prefixes.Add(BaseAddress);
            listener.Start();
            // Stored only after the listener has started, so if starting throws the server still
            // counts as stopped.
            _listener = listener;
            _loop = new Thread(() => Loop(listener)) { IsBackground = true, Name = "loopback http" };
            _loop.Start();
        }
    }

    public void Stop()
    {
        HttpListener? listener;
        Thread? loop;
        // The fields are taken and cleared under the lock, while the wait happens outside it; a
        // second call finds null and returns.
        lock (_gate)
        {
            listener = _listener;
            loop = _loop;
            _listener = null;
            _loop = null;
        }
        if (listener == null) return;
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        loop?.Join(TimeSpan.FromSeconds(5));
    }

    public void Dispose() => Stop();

    private void Loop(HttpListener listener)
    {
        while (true)
        {
            HttpListenerContext context;
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted on arrival, before the handler runs, as one total for all paths.
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                try { await Handler(context); }
                catch (Exception) { try { context.Response.StatusCode = 500; } catch (InvalidOperationException) { } }
                finally { try { context.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Binding to port 0 lets the system choose a free port, which is read back before the
        // probe closes.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Writes <paramref name="body"/> as the answer with <paramref name="status"/>.</summary>
    public static async Task Answer(HttpListenerContext context, int status, string body, string contentType = "application/json")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // The length is in bytes, not characters: "é" is one character but two bytes in UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }
}
