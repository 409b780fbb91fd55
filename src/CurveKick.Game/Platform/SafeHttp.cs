using System.Net;
using System.Net.Http.Headers;

namespace CurveKick.Game.Platform;

/// <summary>Limits of one <see cref="SafeHttp.GetAsync"/>.</summary>
public sealed record SafeHttpOptions
{
    /// <summary>The whole exchange (connect, redirects, body) must end within this.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Bodies longer than this are refused, announced or not.</summary>
    public int MaxBytes { get; init; } = 256 * 1024;
    /// <summary>Redirects followed (each to the same host only).</summary>
    public int MaxRedirects { get; init; } = 3;
    /// <summary>The Accept header sent, e.g. "application/json"; none when null.</summary>
    public string? Accept { get; init; }
}

/// <summary>How a <see cref="SafeHttp.GetAsync"/> ended.</summary>
public enum SafeHttpStatus
{
    Ok,
    /// <summary>Not an absolute http or https address.</summary>
    BadAddress,
    /// <summary>The server answered with a status other than 2xx.</summary>
    HttpError,
    /// <summary>A redirect to another host, to plain http from https, or too many of them.</summary>
    RedirectRefused,
    TooLarge,
    Timeout,
    /// <summary>No connection, a reset, a name that does not resolve.</summary>
    NetworkError,
    /// <summary>The caller cancelled.</summary>
    Cancelled,
}

/// <summary>The outcome of a GET: the body when <see cref="Ok"/>, else a reason fit for the log.</summary>
public sealed class SafeHttpResult
{
    private SafeHttpResult(SafeHttpStatus status, int statusCode, byte[] body, string error)
    {
        Status = status; StatusCode = statusCode; Body = body; Error = error;
    }

    public SafeHttpStatus Status { get; }
    /// <summary>The last HTTP status seen, 0 when none was.</summary>
    public int StatusCode { get; }
    public byte[] Body { get; }
    /// <summary>Why it failed, without the address's query or credentials; empty when it did not.</summary>
    public string Error { get; }
    public bool Ok => Status == SafeHttpStatus.Ok;

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Body.AsSpan(Body.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));

    internal static SafeHttpResult Success(int code, byte[] body) => new(SafeHttpStatus.Ok, code, body, "");
    internal static SafeHttpResult Fail(SafeHttpStatus status, string error, int code = 0) => new(status, code, Array.Empty<byte>(), error);
}

/// <summary>
/// The one way the game reads from the network: an HTTP(S) GET with a timeout over the whole
/// exchange, a cap on the body, and redirects followed only to the host that was asked for (and
/// never from https down to http). Addresses in log lines go through <see cref="Describe"/>, which
/// leaves out credentials and the query, where keys and tokens travel.
/// </summary>
public static class SafeHttp
{
    // One connection pool for the process: clients are thread-safe and meant to be shared. It keeps
    // no cookies and follows no redirect by itself, so every hop is checked here.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Reads <paramref name="text"/> as an absolute http or https address with a host.</summary>
    public static bool TryParseAddress(string? text, out Uri address, out string error)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) { error = "no address"; return false; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) { error = "not an address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"only http and https addresses are fetched, not {uri.Scheme}";
            return false;
        }
        if (uri.Host.Length == 0) { error = "the address has no host"; return false; }
        address = uri;
        error = "";
        return true;
    }

    /// <summary>The address as it may be logged: scheme, host, port and path only.</summary>
    public static string Describe(Uri address) =>
        address.IsAbsoluteUri ? address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.SafeUnescaped) : "(relative address)";

    /// <summary>GETs <paramref name="address"/> under <paramref name="options"/>. Never throws for network faults.</summary>
    public static Task<SafeHttpResult> GetAsync(Uri address, SafeHttpOptions? options = null, CancellationToken cancellation = default) =>
        GetAsync(Shared, address, options ?? new SafeHttpOptions(), cancellation);

    internal static async Task<SafeHttpResult> GetAsync(HttpClient client, Uri address, SafeHttpOptions options, CancellationToken cancellation)
    {
        if (!TryParseAddress(address.OriginalString, out var current, out var why))
            return SafeHttpResult.Fail(SafeHttpStatus.BadAddress, why);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(options.Timeout);
        int lastCode = 0;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                if (options.Accept != null) request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(options.Accept));
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                lastCode = (int)response.StatusCode;

                if (IsRedirect(response.StatusCode))
                {
                    var location = response.Headers.Location;
                    if (location == null)
                        return SafeHttpResult.Fail(SafeHttpStatus.HttpError, $"HTTP {lastCode} without a Location", lastCode);
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (hop >= options.MaxRedirects)
                        return SafeHttpResult.Fail(SafeHttpStatus.RedirectRefused, $"more than {options.MaxRedirects} redirects", lastCode);
                    if (!SameOrigin(address, next, out var refused))
                        return SafeHttpResult.Fail(SafeHttpStatus.RedirectRefused, refused, lastCode);
                    current = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return SafeHttpResult.Fail(SafeHttpStatus.HttpError, $"HTTP {lastCode}", lastCode);

                if (response.Content.Headers.ContentLength is long announced && announced > options.MaxBytes)
                    return SafeHttpResult.Fail(SafeHttpStatus.TooLarge, $"the answer is larger than {options.MaxBytes} bytes", lastCode);
                var body = await ReadCapped(response.Content, options.MaxBytes, timeout.Token).ConfigureAwait(false);
                return body == null
                    ? SafeHttpResult.Fail(SafeHttpStatus.TooLarge, $"the answer is larger than {options.MaxBytes} bytes", lastCode)
                    : SafeHttpResult.Success(lastCode, body);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return SafeHttpResult.Fail(SafeHttpStatus.Cancelled, "cancelled", lastCode);
        }
        catch (OperationCanceledException)
        {
            return SafeHttpResult.Fail(SafeHttpStatus.Timeout, $"no answer within {options.Timeout.TotalSeconds:0.#} s", lastCode);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return SafeHttpResult.Fail(SafeHttpStatus.NetworkError, Innermost(e), lastCode);
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    // The host asked for, and no step down from https; http may go up to https on the same host.
    private static bool SameOrigin(Uri asked, Uri next, out string refused)
    {
        refused = "";
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            refused = $"redirect to a {next.Scheme} address refused";
        else if (!string.Equals(asked.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase))
            refused = $"redirect to another host ({next.IdnHost}) refused";
        else if (asked.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            refused = "redirect from https to http refused";
        return refused.Length == 0;
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static string Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e.Message;
    }
}
