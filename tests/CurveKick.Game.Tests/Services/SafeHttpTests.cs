/*
 * Runs SafeHttp.GetAsync against a loopback server and checks that each kind of failure comes back
 * as a status in the result and not as an exception. A test maps paths to canned replies, fetches
 * one with the tight limits in Quick, then reads the status, the body or error, and sometimes the
 * server's list of requests. Address parsing and the log form of an address are checked without a
 * server.
 */
using System.Net;
using System.Net.Sockets;
using CurveKick.Game.Platform;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Game.Tests.Services;

public sealed class SafeHttpTests : IDisposable
{
    /// <summary>
    /// Both limits sit well under what the faulty replies need: 400 ms against a delay of 3 s, and
    /// 1000 bytes against a body of about 5000.
    /// </summary>
    private static readonly SafeHttpOptions Quick = new() { Timeout = TimeSpan.FromMilliseconds(400), MaxBytes = 1000 };
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Path, expected status and expected HTTP code. No reply is mapped for "missing", which gives
    /// the 404; the code 0 for "slow" means that no response arrived before the timeout.
    /// </summary>
    public static TheoryData<string, SafeHttpStatus, int> Faults => new()
    {
        { "ok", SafeHttpStatus.Ok, 200 },
        { "missing", SafeHttpStatus.HttpError, 404 },
        { "broken", SafeHttpStatus.HttpError, 500 },
        { "slow", SafeHttpStatus.Timeout, 0 },
        { "moved", SafeHttpStatus.Ok, 200 },
        { "away", SafeHttpStatus.RedirectRefused, 302 },
        { "loop", SafeHttpStatus.RedirectRefused, 302 },
        { "huge", SafeHttpStatus.TooLarge, 200 },
        { "huge-stream", SafeHttpStatus.TooLarge, 200 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task EachFaultEndsAsItsOwnStatusWithoutThrowing(string path, SafeHttpStatus expected, int code)
    {
        var big = new string('x', 5000);
        // The two oversized replies carry the same 5002 bytes (5000 letters and two quotes). The
        // chunked one announces no length up front, so its size shows only while the body is read.
        _server.Map("/ok", LoopbackReply.Json("{\"a\":1}"))
            .Map("/broken", LoopbackReply.Text("oops", 500))
            .Map("/slow", LoopbackReply.Json("{}") with { Delay = TimeSpan.FromSeconds(3) })
            .Map("/moved", LoopbackReply.Redirect("/ok"))
            .Map("/away", LoopbackReply.Redirect(_server.OtherHostUrl("/ok").ToString()))
            .Map("/loop", LoopbackReply.Redirect("/loop"))
            .Map("/huge", LoopbackReply.Json($"\"{big}\""))
            .Map("/huge-stream", LoopbackReply.Json($"\"{big}\"") with { Chunked = true });

        var result = await SafeHttp.GetAsync(_server.Url("/" + path), Quick);

        Assert.Equal(expected, result.Status);
        Assert.Equal(code, result.StatusCode);
        Assert.Equal(expected == SafeHttpStatus.Ok, result.Ok);
        if (result.Ok) Assert.Equal("{\"a\":1}", result.Text);
        else { Assert.Empty(result.Body); Assert.NotEmpty(result.Error); }
    }

    [Fact]
    public async Task ARedirectToAnotherHostIsNeverFetched()
    {
        _server.Map("/away", LoopbackReply.Redirect(_server.OtherHostUrl("/secret").ToString()));

        var result = await SafeHttp.GetAsync(_server.Url("/away"), Quick);

        Assert.Contains("another host (localhost)", result.Error);
        // The error text alone would not prove that nothing was sent; the request list shows that
        // only the first address was reached.
        Assert.Equal(new[] { "/away" }, _server.Requests);
    }

    [Theory]
    [InlineData("ftp://example.com/config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("config.json")]
    [InlineData("")]
    public async Task OnlyAbsoluteHttpAddressesAreFetched(string address)
    {
        Assert.False(SafeHttp.TryParseAddress(address, out _, out var error));
        Assert.NotEmpty(error);
        // Only the ftp and file addresses form an absolute Uri and go on to GetAsync; the other
        // two can be tried on TryParseAddress alone.
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
            Assert.Equal(SafeHttpStatus.BadAddress, (await SafeHttp.GetAsync(uri, Quick)).Status);
    }

    [Fact]
    public async Task NoServerIsANetworkErrorAndCancellingIsNotATimeout()
    {
        // Port 0 lets the system pick a free port; once the listener stops, nothing answers there
        // and the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = await SafeHttp.GetAsync(new Uri($"http://127.0.0.1:{closedPort}/x"), Quick);
        Assert.Equal(SafeHttpStatus.NetworkError, refused.Status);

        _server.Map("/slow", LoopbackReply.Json("{}") with { Delay = TimeSpan.FromSeconds(3) });
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        // The 5 s timeout outlasts the 3 s reply, so the token, fired after 100 ms, is what ends
        // the call.
        var cancelled = await SafeHttp.GetAsync(_server.Url("/slow"), new SafeHttpOptions { Timeout = TimeSpan.FromSeconds(5) }, cancel.Token);
        Assert.Equal(SafeHttpStatus.Cancelled, cancelled.Status);
    }

    [Fact]
    public void AddressesAreLoggedWithoutCredentialsOrQuery()
    {
        var text = SafeHttp.Describe(new Uri("https://user:pw@config.example.com:8443/game/config.json?key=SECRET#frag"));
        Assert.Equal("https://config.example.com:8443/game/config.json", text);
    }
}
