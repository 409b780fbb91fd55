using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform.RemoteConfig;

/// <summary>
/// The remote configuration over HTTP: one GET of a JSON object of keys and values (through
/// <see cref="SafeHttp"/>: timeout, size cap, the configured host only), read against the game's
/// defaults. Activated values are kept in the settings store (<see cref="ACTIVE_KEY"/>) and are the
/// values of the next start until its own fetch is in. A fault of any kind — no server, a slow one,
/// an error status, an answer that is not a JSON object, too long, values of the wrong type, keys
/// unknown to the game — is one log line; what the game had stays. Without an address the game
/// plays on its defaults.
/// </summary>
internal sealed class HttpRemoteConfigService : IRemoteConfigService
{
    public const string ACTIVE_KEY = "RemoteConfig_Active";

    private readonly Uri? _address;
    private readonly string _addressText;
    private readonly string _source;
    private readonly SafeHttpOptions _http;
    private readonly ISettingsStore _store;
    private readonly Log _log;
    private readonly object _gate = new();
    private IReadOnlyDictionary<string, object> _defaults = new Dictionary<string, object>();
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private RemoteConfigDocument? _fetched;

    /// <param name="address">The server's address; empty for none.</param>
    /// <param name="source">Where the address came from, for the log.</param>
    public HttpRemoteConfigService(string address, string source, RemoteConfigSettings settings, ISettingsStore store, Log log)
    {
        _source = source;
        _store = store;
        _log = log;
        _http = new SafeHttpOptions
        {
            Timeout = TimeSpan.FromSeconds(Math.Clamp(settings.timeoutSeconds, 0.1f, 30f)),
            MaxBytes = Math.Clamp(settings.maxBytes, 256, 4 * 1024 * 1024),
            MaxRedirects = 3,
            Accept = "application/json",
        };
        if (SafeHttp.TryParseAddress(address, out var uri, out var why))
        {
            _address = uri;
            _addressText = SafeHttp.Describe(uri);
        }
        else _addressText = address.Length == 0 ? "" : why;
        if (_address != null) _active = ReadStored();
    }

    /// <summary>The values now active, by key (tests, the debug screen).</summary>
    public IReadOnlyDictionary<string, string> Active => _active;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        _defaults = defaults;
        // Values kept from an older version of the game may no longer be keys, or of their type.
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in _active)
            if (defaults.TryGetValue(key, out var fallback) && RemoteConfigDocument.Fits(text, fallback)) kept[key] = text;
        _active = kept;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (_address == null)
        {
            if (_addressText.Length == 0)
                _log.Info("Remote configuration: no address set; the game plays on its defaults.");
            else
                _log.Warning($"Remote configuration: the address from {_source} is not usable ({_addressText}); the game plays on its defaults.");
            return Task.FromException(new InvalidOperationException("no address"));
        }
        var defaults = _defaults;
        string keeps = _active.Count > 0 ? "the last values stay" : "the defaults stay";
        return Task.Run(async () =>
        {
            var answer = await SafeHttp.GetAsync(_address, _http).ConfigureAwait(false);
            if (!answer.Ok) throw Fault($"cannot fetch {_addressText}: {answer.Error}; {keeps}.");
            var document = RemoteConfigDocument.Parse(answer.Body, defaults);
            if (document.Error != null) throw Fault($"the answer of {_addressText} is {document.Error}; {keeps}.");
            if (document.Problems.Count > 0)
                _log.Warning($"Remote configuration from {_addressText}: left out {string.Join("; ", document.Problems)}; they keep what they had.");
            lock (_gate) _fetched = document;
            _log.Info($"Remote configuration fetched from {_addressText}: {document.Values.Count} values.");
        });
    }

    public bool Activate()
    {
        RemoteConfigDocument? fetched;
        lock (_gate) { fetched = _fetched; _fetched = null; }
        if (fetched == null) return false;
        // The server's answer is the truth, but a value it sent that did not fit keeps the one it had.
        var next = new Dictionary<string, string>(fetched.Values, StringComparer.Ordinal);
        foreach (var key in fetched.Rejected)
            if (_active.TryGetValue(key, out var previous)) next[key] = previous;
        _active = next;
        _store.SetString(ACTIVE_KEY, JsonSerializer.Serialize(next));
        return true;
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var text)) return new RemoteConfigValue(text, RemoteValueSource.Remote);
        return _defaults.TryGetValue(key, out var fallback)
            ? new RemoteConfigValue(RemoteConfigText.Of(fallback), RemoteValueSource.Default)
            : new RemoteConfigValue(null, RemoteValueSource.Static);
    }

    private Exception Fault(string message)
    {
        _log.Warning("Remote configuration: " + message);
        return new InvalidOperationException(message);
    }

    private Dictionary<string, string> ReadStored()
    {
        var text = _store.GetString(ACTIVE_KEY, "");
        if (text.Length == 0) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (stored != null) return new Dictionary<string, string>(stored, StringComparer.Ordinal);
        }
        catch (JsonException) { }
        _log.Warning("Remote configuration: the values kept from the last run cannot be read; the defaults stand until the fetch.");
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
