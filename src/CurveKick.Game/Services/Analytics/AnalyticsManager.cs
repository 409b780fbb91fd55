using System.Globalization;
using System.Runtime.InteropServices;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Services.Analytics;

/// <summary>
/// The one way the game reports analytics (<see cref="LogEvent"/>). Each event is enriched with the
/// standard parameters (device, session, progress; values of the moment it is logged) and handed to
/// every sink. A sink that is not ready yet queues the events and receives them, in logging order,
/// when it becomes ready; becoming ready and flushing happen on the main thread in one step with
/// respect to logging, so nothing is lost or sent twice.
///
/// Sinks are given before the component is added (<see cref="Sinks"/>), else by the host
/// (<see cref="PlatformServices.AnalyticsSinks"/>: the file, the collector, the desktop's SDK back
/// ends); without any, events go to "analytics.jsonl" in the persistent data directory. Events logged while no manager exists are
/// dropped with a warning: the manager is created with the game scene, before anything reports.
/// </summary>
public sealed class AnalyticsManager : Component, IAnalytics
{
    public const string NOT_AVAILABLE_YET = "notAvailableYet";
    public const string ANALYTICS_FILE_NAME = "analytics.jsonl";
    private const string OpenDayFailed = "problems with thais";

    private static readonly WorldLocal<AnalyticsManager> _instance = new();
    private static readonly WorldLocal<DeviceData> device = new(static _ => new DeviceData());

    private readonly object _gate = new();
    private readonly List<SinkSlot> _slots = new();
    private int _mainThreadId;
    private CancellationTokenSource? _lookup;

    /// <summary>Raised on the main thread when the country lookup answered.</summary>
    public static event Action<string>? OnGetCountryCode { add => onGetCountryCode.Add(value); remove => onGetCountryCode.Remove(value); }
    private static readonly WorldEvent<Action<string>> onGetCountryCode = new();

    /// <summary>The analytics manager of the current world.</summary>
    public static AnalyticsManager Instance =>
        _instance.Current ?? throw new InvalidOperationException("No AnalyticsManager has been created.");

    public static bool HasInstance => _instance.Current != null;

    /// <summary>Lower-case country code of the player, "notAvailableYet" until the lookup answered.</summary>
    public static string CountryCode => device.Current?.countryCode ?? NOT_AVAILABLE_YET;

    /// <summary>Where events go; set before the component is added. The manager disposes them when destroyed.</summary>
    public IReadOnlyList<IAnalyticsSink>? Sinks { get; init; }

    /// <summary>The country lookup; the world's <see cref="PlatformServices"/> one when not given; without any the country stays "notAvailableYet".</summary>
    public IGeoLocationService? GeoLocation { get; init; }

    /// <summary>
    /// Display name of a good by its inventory id, for the "character" and "ball" parameters; the shop
    /// catalogue plugs in here. Without it, or for an unknown id, the id itself is reported.
    /// </summary>
    public Func<string, string?>? GoodNames { get; set; }

    protected override void Awake()
    {
        _instance.Set(World, this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        CollectDeviceData();

        var platform = PlatformServices.For(World);
        var sinks = Sinks ?? platform.AnalyticsSinks ?? new IAnalyticsSink[]
        {
            new JsonLinesAnalyticsSink(Path.Combine(World.App.PersistentDataPath, ANALYTICS_FILE_NAME), log: World.Log),
        };
        foreach (var sink in sinks) _slots.Add(new SinkSlot(sink));
        foreach (var slot in _slots.ToArray())
        {
            try { slot.Sink.Start(() => SinkReady(slot)); }
            catch (Exception e) { World.Log.Error($"Analytics sink {slot.Sink.GetType().Name} failed to start: {e.Message}"); }
        }
        StartCountryLookup(GeoLocation ?? platform.GeoLocation);
        RequestAdvertisingId(platform.AdvertisingId);
        StartAttribution(platform.Attribution);
    }

    protected override void OnDestroy()
    {
        _lookup?.Cancel();
        lock (_gate)
        {
            foreach (var slot in _slots)
            {
                slot.Closed = true;
                if (slot.Pending.Count > 0)
                    World.Log.Warning($"Analytics sink {slot.Sink.GetType().Name} never became ready; {slot.Pending.Count} events not sent.");
                (slot.Sink as IDisposable)?.Dispose();
            }
            _slots.Clear();
            _instance.Release(World, this);
        }
    }

    /// <summary>
    /// Logs <paramref name="message"/> with <paramref name="parameters"/> (may be null). With
    /// <paramref name="isNeedStandartParameters"/> the standard parameters are appended; with
    /// <paramref name="isCustomSecInGame"/> the caller supplies "secs_in_game" itself.
    /// </summary>
    public static void LogEvent(string message, IEnumerable<CustomParameter>? parameters, bool isCustomSecInGame, bool isNeedStandartParameters)
    {
        ArgumentNullException.ThrowIfNull(message);
        var manager = _instance.Current;
        if (manager == null)
        {
            GameLog.Current.Warning($"Analytics event '{message}' logged before the analytics manager exists; it is dropped.");
            return;
        }
        var list = parameters == null ? new List<CustomParameter>() : new List<CustomParameter>(parameters);
        if (isNeedStandartParameters) manager.AppendStandardParameters(list, isCustomSecInGame);
        var dictionary = new Dictionary<string, object>(list.Count, StringComparer.Ordinal);
        foreach (var p in list) dictionary.TryAdd(p.key, p.Value);
        manager.Dispatch(new TempEvent(message, list, dictionary));
    }

    /// <summary>Numbers (and texts that read as numbers) become numeric parameters, anything else its text.</summary>
    public void Track(string eventName, IDictionary<string, object>? parameters)
    {
        List<CustomParameter>? list = null;
        if (parameters != null)
        {
            list = new List<CustomParameter>(parameters.Count);
            foreach (var (k, v) in parameters)
                list.Add(TryNumber(v, out var d) ? new CustomParameter(k, d) : new CustomParameter(k, Convert.ToString(v, CultureInfo.InvariantCulture)));
        }
        LogEvent(eventName, list, false, true);
    }

    private void AppendStandardParameters(List<CustomParameter> list, bool isCustomSecInGame)
    {
        var now = GameClock.Now;
        var d = device.Of(World)!;
        list.Add(new CustomParameter(ParameterName.APP_VERSION, d.appVersion));
        list.Add(new CustomParameter(ParameterName.DEVICE_MODEL, d.deviceModel));
        list.Add(new CustomParameter(ParameterName.DEVICE_OS, d.osVersion));
        list.Add(new CustomParameter(ParameterName.DEVICE_IDFA, d.advertisingId));
        list.Add(new CustomParameter(ParameterName.COUNTRY, d.country));
        list.Add(new CustomParameter(ParameterName.OPEN_DAY, d.openDay));
        list.Add(new CustomParameter(ParameterName.OPEN_TIMESTAP, d.openTimestap));
        list.Add(new CustomParameter(ParameterName.EVENT_TIMESTAP, now.ToUnixTimeMilliseconds()));

        var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
        var model = stats?.UserProfileModel;
        bool bound = model is { IsBound: true };
        list.Add(new CustomParameter(ParameterName.CHARACTER, GoodName(bound ? model!.CurrentSkinId : PlayerSkinManager.CurrentSkin)));
        list.Add(new CustomParameter(ParameterName.BALL, GoodName(bound ? model!.CurrentBallSkinId : PlayerSkinManager.CurrentBallSkin)));
        list.Add(new CustomParameter(ParameterName.SESSION_ID, stats?.SessionId ?? 0));
        list.Add(new CustomParameter(ParameterName.LEVEL_NUMBER, (stats?.LastCompletedLevel ?? 0) + 1));
        float coins = bound ? model!.GetWallet<CoinCurrency>()?.Amount ?? 0 : CoinManager.PlayerCoinsCount;
        list.Add(new CustomParameter(ParameterName.COINS, coins));
        if (!isCustomSecInGame) list.Add(new CustomParameter(ParameterName.SECS_IN_GAME, stats?.SecInSession ?? 0));

        var levels = LevelManager.Instance;
        if (levels != null && levels.CurrentLevelType == LevelType.Challenge)
            list.Add(new CustomParameter(ParameterName.CHALLENGE_LEVEL_NUMBER, levels.LastCompletedChallenge + 1));
    }

    private string GoodName(string inventoryId) => GoodNames?.Invoke(inventoryId) ?? inventoryId;

    private void Dispatch(TempEvent analyticsEvent)
    {
        lock (_gate)
        {
            foreach (var slot in _slots)
            {
                if (slot.Closed) continue;
                if (slot.Ready) Deliver(slot, analyticsEvent);
                else slot.Pending.Add(analyticsEvent);
            }
        }
    }

    private void SinkReady(SinkSlot slot)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) MarkReady(slot);
        else World.Defer(() => MarkReady(slot));
    }

    private void MarkReady(SinkSlot slot)
    {
        lock (_gate)
        {
            if (slot.Closed || slot.Ready) return;
            slot.Ready = true;
            foreach (var e in slot.Pending) Deliver(slot, e);
            slot.Pending.Clear();
        }
    }

    private void Deliver(SinkSlot slot, TempEvent analyticsEvent)
    {
        try { slot.Sink.Send(analyticsEvent); }
        catch (Exception e) { World.Log.Error($"Analytics sink {slot.Sink.GetType().Name} failed on '{analyticsEvent.key}': {e.Message}"); }
    }

    private void CollectDeviceData()
    {
        var d = device.Of(World)!;
        d.advertisingId = NOT_AVAILABLE_YET;
        d.country = NOT_AVAILABLE_YET;
        d.countryCode = NOT_AVAILABLE_YET;
        d.appVersion = World.App.Version;
        d.deviceModel = $"{World.App.Platform} {RuntimeInformation.OSArchitecture}";
        d.osVersion = RuntimeInformation.OSDescription;
        var now = GameClock.Now;
        try { d.openDay = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture); }
        catch (FormatException) { d.openDay = OpenDayFailed; }
        d.openTimestap = now.ToUnixTimeMilliseconds();
    }

    private void StartCountryLookup(IGeoLocationService? geoLocation)
    {
        if (geoLocation == null) return;
        _lookup = new CancellationTokenSource();
        try
        {
            // The answer may come on any thread; the main thread applies it on its next frame.
            geoLocation.LookupAsync(_lookup.Token).ContinueWith(t =>
            {
                if (t.Status == TaskStatus.RanToCompletion && t.Result is { } geo) World.Defer(() => ApplyCountry(geo));
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e) { World.Log.Warning($"Country lookup failed to start: {e.Message}"); }
    }

    /// <summary>Asks for the install's advertising id; an answer in hand is used at once, a later one from the next frame.</summary>
    private void RequestAdvertisingId(IAdvertisingId? provider)
    {
        if (provider == null) return;
        try
        {
            var request = provider.RequestAsync();
            if (request.IsCompletedSuccessfully) { ApplyAdvertisingId(request.Result); return; }
            request.ContinueWith(t =>
            {
                if (t.Status == TaskStatus.RanToCompletion) World.Defer(() => ApplyAdvertisingId(t.Result));
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e) { World.Log.Warning($"The advertising id could not be asked for: {e.Message}"); }
    }

    private void ApplyAdvertisingId(string? id)
    {
        if (!IsDestroyed && !string.IsNullOrEmpty(id)) device.Of(World)!.advertisingId = id;
    }

    private void StartAttribution(IAttributionService? attribution)
    {
        if (attribution == null) return;
        var settings = AnalyticsSettings.Load(World);
        try
        {
            attribution.SetDeveloperKey(settings.attributionDeveloperKey);
            attribution.SetAppId(settings.storeAppId);
            attribution.Init(settings.attributionDeveloperKey, GameObject.Name);
        }
        catch (Exception e) { World.Log.Error($"The attribution service failed to start: {e.Message}"); }
    }

    private void ApplyCountry(GeoData geo)
    {
        if (IsDestroyed) return;
        var d = device.Of(World)!;
        d.country = (geo.country ?? "").ToLowerInvariant();
        d.countryCode = (geo.countryCode ?? "").ToLowerInvariant();
        onGetCountryCode.In(World)?.Invoke(d.countryCode);
    }

    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case double or float or int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return true;
            case string s:
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>
    /// The device values every report of a world carries. They belong to the world rather than to one
    /// manager: a manager made again in the same world (a reloaded scene) finds the country known.
    /// </summary>
    private sealed class DeviceData
    {
        public string advertisingId = NOT_AVAILABLE_YET;
        public string countryCode = NOT_AVAILABLE_YET;
        public string country = NOT_AVAILABLE_YET;
        public string deviceModel = "";
        public string osVersion = "";
        public string appVersion = "";
        public string openDay = "";
        public long openTimestap;
    }

    private sealed class SinkSlot
    {
        public SinkSlot(IAnalyticsSink sink) => Sink = sink;
        public readonly IAnalyticsSink Sink;
        public readonly List<TempEvent> Pending = new();
        public bool Ready;
        public bool Closed;
    }
}
