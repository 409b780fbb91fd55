using System.Text;
using System.Text.Json;
using CurveKick.Game.CrossPromo.Data;
using CurveKick.Game.CrossPromo.Geolocation;
using CurveKick.Game.Platform;

namespace CurveKick.Game.CrossPromo;

/// <summary>
/// The promoted apps: the configuration is fetched from the server once per run and kept in
/// "cache/crosspromo.cfg" under the data directory, so an offline start shows the apps of the last
/// good download. Only a good answer replaces the cache (written beside it and moved over it, so a
/// crash mid-write leaves the old one). A malformed or truncated answer, or a malformed cache file,
/// leaves the cache as it is, logs one line and gives no banners. The running app is never promoted,
/// and neither is an app whose store address is not an http(s) one.
/// </summary>
public sealed class CrossPromoRepository
{
    public const string DEFAULT_SEGMENT_ID = "default";
    public const string CACHE_FILE = "cache/crosspromo.cfg";

    private readonly Uri? _endpoint;
    private readonly SafeHttpOptions _options;
    private readonly GeolocationManager _geolocationManager;
    private readonly string _ownPackage;
    private readonly Log _log;
    private readonly SemaphoreSlim _loading = new(1, 1);
    private List<CrossPromoBanner>? _crossPromoBanners;

    /// <param name="endpoint">the configuration's address; null: none (the cache only)</param>
    public CrossPromoRepository(string dataDirectory, Uri? endpoint, SafeHttpOptions options, GeolocationManager geolocation, string ownPackage, Log log)
    {
        CACHE_PATH = Path.Combine(dataDirectory, CACHE_FILE.Replace('/', Path.DirectorySeparatorChar));
        _endpoint = endpoint;
        _options = options;
        _geolocationManager = geolocation;
        _ownPackage = ownPackage;
        _log = log;
    }

    public string CACHE_PATH { get; }

    /// <summary>The configuration's address as the log may show it.</summary>
    public string CONFIG_ENDPOINT => _endpoint == null ? "" : SafeHttp.Describe(_endpoint);

    /// <summary>The banners for this player, loaded on the first call; never faults.</summary>
    public async Task<IReadOnlyList<CrossPromoBanner>> GetCrossPromo()
    {
        await _loading.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_crossPromoBanners != null) return _crossPromoBanners;
            var feature = await LoadFeature().ConfigureAwait(false);
            var entries = new List<CrossPromoFeature.Entry>();
            if (feature?.banners != null)
                foreach (var e in feature.banners)
                    if (e != null && !string.Equals(e.package, _ownPackage, StringComparison.Ordinal)) entries.Add(e);
            var geo = await _geolocationManager.GetIpGeoData().RequestGeoDataAsync().ConfigureAwait(false);
            return _crossPromoBanners = ApplySegmentation(entries, geo.CountryCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Error($"Cross-promotion could not be loaded: {e.Message}");
            return _crossPromoBanners = new List<CrossPromoBanner>();
        }
        finally { _loading.Release(); }
    }

    private async Task<CrossPromoFeature?> LoadFeature()
    {
        var answer = await FetchNetwork().ConfigureAwait(false);
        if (answer.Reached)
        {
            var feature = DeserializeJson(answer.Json, out var error);
            if (feature == null)
            {
                _log.Error($"Cross-promotion: the configuration from {CONFIG_ENDPOINT} is not usable ({error}); the cached one stays and no panel is shown.");
                return null;
            }
            await CacheCrossPromo(answer.Json).ConfigureAwait(false);
            return feature;
        }
        var cached = await TryGetCachedCrossPromo().ConfigureAwait(false);
        if (cached == null) return null;
        var fromCache = DeserializeJson(cached, out var cacheError);
        if (fromCache == null)
            _log.Error($"Cross-promotion: the cached configuration '{CACHE_PATH}' is not usable ({cacheError}); it is left as it is and no panel is shown.");
        return fromCache;
    }

    /// <summary>What the server said: <see cref="Reached"/> when it answered with a body to judge.</summary>
    public readonly record struct NetworkAnswer(bool Reached, string Json);

    /// <summary>
    /// GETs the configuration. No address, no connection, a time-out, an HTTP error or a refused
    /// redirect count as no answer (the cache is used); a body, even a bad one, is an answer.
    /// </summary>
    public async Task<NetworkAnswer> FetchNetwork()
    {
        if (_endpoint == null) return new NetworkAnswer(false, "");
        var result = await SafeHttp.GetAsync(_endpoint, _options).ConfigureAwait(false);
        if (result.Ok)
        {
            var text = result.Text;
            if (text.Trim().Length > 0) return new NetworkAnswer(true, text);
            _log.Error($"JsonString is empty. Http status: {result.StatusCode}");
            return new NetworkAnswer(false, "");
        }
        if (result.Status == SafeHttpStatus.TooLarge)
            return new NetworkAnswer(true, ""); // judged (and refused) as an answer
        _log.Info($"Cross-promotion: no configuration from {CONFIG_ENDPOINT} ({result.Error}); using the cached one.");
        return new NetworkAnswer(false, "");
    }

    /// <summary>Replaces the cache with <paramref name="json"/>, all at once.</summary>
    public async Task CacheCrossPromo(string json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CACHE_PATH)!);
            var temp = CACHE_PATH + ".new";
            await File.WriteAllTextAsync(temp, json, new UTF8Encoding(false)).ConfigureAwait(false);
            File.Move(temp, CACHE_PATH, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cross-promotion: the configuration could not be cached at '{CACHE_PATH}': {e.Message}");
        }
    }

    /// <summary>The cached text, or null when there is none (or it cannot be read).</summary>
    public async Task<string?> TryGetCachedCrossPromo()
    {
        try
        {
            if (!File.Exists(CACHE_PATH)) return null;
            return await File.ReadAllTextAsync(CACHE_PATH).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cross-promotion: the cached configuration '{CACHE_PATH}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The cross-promotion feature of a configuration; null (with the reason) when it has none or is not JSON.</summary>
    public static CrossPromoFeature? DeserializeJson(string json, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(json)) { error = "it is empty or larger than allowed"; return null; }
        try
        {
            var model = JsonSerializer.Deserialize<RemoteConfigModel>(json, JsonOptions);
            var feature = model?.features?.crosspromo;
            if (feature?.banners == null) { error = "it has no features.crosspromo.banners list"; return null; }
            return feature;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Each entry's texts for <paramref name="countryCode"/>'s segment ("country_" and the code in
    /// lower case, "default" without a code), else its "default" ones. An entry with neither, or with a
    /// store address that is not http(s), is left out with a log line.
    /// </summary>
    public List<CrossPromoBanner> ApplySegmentation(IReadOnlyList<CrossPromoFeature.Entry> entries, string? countryCode)
    {
        string segment = string.IsNullOrEmpty(countryCode) ? DEFAULT_SEGMENT_ID : "country_" + countryCode.ToLowerInvariant();
        var banners = new List<CrossPromoBanner>(entries.Count);
        foreach (var entry in entries)
        {
            var content = Find(entry.content, segment) ?? Find(entry.content, DEFAULT_SEGMENT_ID);
            if (content == null)
            {
                _log.Warning($"Cross-promotion: '{entry.package}' has no texts for the segment '{segment}' nor '{DEFAULT_SEGMENT_ID}'; it is left out.");
                continue;
            }
            var store = entry.playStoreUrl ?? "";
            if (!IsWebAddress(store))
            {
                _log.Warning($"Cross-promotion: '{entry.package}' has no http(s) store address; it is left out.");
                continue;
            }
            banners.Add(new CrossPromoBanner(entry.package ?? "", entry.weight, content.header ?? "", content.footer ?? "",
                content.playButton ?? "", store, content.bannerUrl ?? ""));
        }
        return banners;
    }

    /// <summary>Whether <paramref name="text"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private static CrossPromoFeature.Entry.Content? Find(List<CrossPromoFeature.Entry.Content>? contents, string segment)
    {
        if (contents == null) return null;
        foreach (var c in contents)
            if (c != null && string.Equals(c.segment, segment, StringComparison.Ordinal)) return c;
        return null;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
}
