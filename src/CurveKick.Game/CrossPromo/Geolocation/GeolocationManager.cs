using System.Text.Json;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.CrossPromo.Geolocation;

/// <summary>
/// The player's country by the public IP address: one GET of a JSON answer
/// (<c>{"country": "Germany", "countryCode": "DE", ...}</c>) from the address in the settings, made
/// once per run on first use and shared by every reader — the analytics manager's standard
/// parameters and the cross-promotion's segments. Until it answered, or when it failed, the country
/// reads "n/a" (and the code is empty before any lookup started).
/// </summary>
public sealed class GeolocationManager : IGeoData, IGeoLocationService
{
    public const string NOT_AVAILABLE = "n/a";

    private readonly object _gate = new();
    private readonly Uri? _address;
    private readonly SafeHttpOptions _options;
    private readonly Log _log;
    private GeoDataHandler? _geoData;

    /// <param name="address">the lookup's address; null: no lookup (the country stays unknown)</param>
    public GeolocationManager(Uri? address, SafeHttpOptions options, Log log)
    {
        _address = address;
        _options = options;
        _log = log;
    }

    /// <summary>The address asked, as the log may show it.</summary>
    public string IP_GEO_API_URL => _address == null ? "" : SafeHttp.Describe(_address);

    public string Country => _geoData?.Country ?? NOT_AVAILABLE;
    public string CountryCode => _geoData?.CountryCode ?? "";

    /// <summary>The lookup of this run, started by the first call.</summary>
    public IGeoDataAsyncHandler GetIpGeoData()
    {
        lock (_gate) return _geoData ??= new GeoDataHandler(this);
    }

    Task<GeoData?> IGeoLocationService.LookupAsync(CancellationToken cancellation) =>
        ((GeoDataHandler)GetIpGeoData()).Answer.WaitAsync(cancellation);

    /// <summary>One lookup: it starts when made and keeps its answer.</summary>
    public sealed class GeoDataHandler : IGeoDataAsyncHandler, IGeoData
    {
        private IGeoData? _geoData;

        internal GeoDataHandler(GeolocationManager owner) => Answer = Run(owner);

        /// <summary>The answer, null when the lookup failed. Never faults.</summary>
        internal Task<GeoData?> Answer { get; }

        public string Country => _geoData?.Country ?? NOT_AVAILABLE;
        public string CountryCode => _geoData?.CountryCode ?? NOT_AVAILABLE;

        /// <summary>
        /// The lookup's data once it answered. A failed lookup gives "n/a" (a country code of no
        /// segment, so the default one applies) rather than an error: the cross-promotion works
        /// offline from its cache, and one failed lookup must not take it down.
        /// </summary>
        public async Task<IGeoData> RequestGeoDataAsync()
        {
            await Answer.ConfigureAwait(false);
            return this;
        }

        private async Task<GeoData?> Run(GeolocationManager owner)
        {
            await Task.Yield(); // the request never runs on the caller's thread
            if (owner._address == null) return null;
            var result = await SafeHttp.GetAsync(owner._address, owner._options).ConfigureAwait(false);
            if (!result.Ok)
            {
                owner._log.Info($"Country lookup at {SafeHttp.Describe(owner._address)} failed ({result.Error}); the country stays unknown.");
                return null;
            }
            GeoDataInternal? data = null;
            try { data = JsonSerializer.Deserialize<GeoDataInternal>(result.Body, JsonOptions); }
            catch (JsonException e)
            {
                owner._log.Warning($"Country lookup at {SafeHttp.Describe(owner._address)} answered something that is not its JSON: {e.Message}");
                return null;
            }
            if (data == null || string.IsNullOrWhiteSpace(data.countryCode))
            {
                owner._log.Warning($"Country lookup at {SafeHttp.Describe(owner._address)} answered without a country code.");
                return null;
            }
            _geoData = data;
            return new GeoData { country = data.country ?? "", countryCode = data.countryCode ?? "" };
        }
    }

    /// <summary>The members of the service's answer that the game reads.</summary>
    public sealed class GeoDataInternal : IGeoData
    {
        public string? country;
        public string? countryCode;
        public string Country => country ?? NOT_AVAILABLE;
        public string CountryCode => countryCode ?? NOT_AVAILABLE;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
}
