using System.Reflection;
using System.Text.Json;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>
/// Keeps one <typeparamref name="TOptions"/> object in step with the remote configuration. Its public
/// properties are the keys: their initial values become the service's defaults, and each load reads
/// every key back by the type of the property's value (a string as text, a bool, an int from the
/// 64-bit reading, a float from the double reading, a double, a long, a byte array; anything else,
/// and a property whose value is null, from the JSON text). So a new key needs only a new property.
/// </summary>
public sealed class CloudOptionsMonitor<TOptions> : IOptionsMonitor<TOptions>, IDisposable where TOptions : class, new()
{
    // Derived from the type alone: the same for every world.
    private static readonly PropertyInfo[] Keys = typeof(TOptions)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetSetMethod() != null)
        .ToArray();

    private readonly TOptions _options = new();
    private readonly CloudService _service;
    private readonly World _world;
    private bool _subscribed;
    private bool _disposed;

    public CloudOptionsMonitor(CloudService service, World world)
    {
        _service = service;
        _world = world;
    }

    public TOptions CurrentValue => _options;

    public event EventHandler<OptionsUpdateArgs>? OnUpdated;

    /// <summary>
    /// Waits for the service, registers the defaults, and takes the values the service already holds
    /// (those activated in an earlier run), so the game starts on them before anything is fetched.
    /// </summary>
    public void Initialize()
    {
        if (!_subscribed) { _service.OnInitialize += Fetch; _subscribed = true; }
        _service.RemoteConfig.SetDefaults(Defaults(_options));
        Load();
    }

    /// <summary>Stops listening to the service; a fetch still under way changes nothing any more.</summary>
    public void Dispose()
    {
        if (_subscribed) { _service.OnInitialize -= Fetch; _subscribed = false; }
        _disposed = true;
    }

    /// <summary>The defaults as the service takes them, by property name.</summary>
    internal static Dictionary<string, object> Defaults(TOptions options)
    {
        var defaults = new Dictionary<string, object>(Keys.Length, StringComparer.Ordinal);
        foreach (var p in Keys)
        {
            defaults[p.Name] = p.GetValue(options) switch
            {
                null => "null",
                string s => s,
                bool b => b,
                int i => i,
                float f => f,
                long l => l,
                double d => d,
                byte[] bytes => bytes,
                var other => JsonSerializer.Serialize(other, p.PropertyType),
            };
        }
        return defaults;
    }

    private void Fetch()
    {
        Task fetch;
        try { fetch = _service.RemoteConfig.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        fetch.ContinueWith(t => _world.Defer(() => Fetched(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // Whatever became of the fetch, what the service holds now is loaded and announced.
    private void Fetched(Task fetch)
    {
        if (_disposed) return;
        var why = fetch.Exception?.GetBaseException().Message;
        _world.Log.Debug($"Remote configuration fetch ended: {fetch.Status}{(why != null ? " (" + why + ")" : "")}");
        _service.RemoteConfig.Activate();
        Load();
        OnUpdated?.Invoke(this, new OptionsUpdateArgs());
    }

    /// <summary>Reads every key from the service into the options object.</summary>
    internal void Load()
    {
        var service = _service.RemoteConfig;
        foreach (var p in Keys)
        {
            var value = service.GetValue(p.Name);
            var current = p.GetValue(_options);
            object? read;
            switch (current)
            {
                case string: read = value.StringValue; break;
                case bool: read = value.BooleanValue; break;
                case int: read = (int)value.LongValue; break;
                case float: read = (float)value.DoubleValue; break;
                case double: read = value.DoubleValue; break;
                case long: read = value.LongValue; break;
                case byte[]: read = value.ByteArrayValue; break;
                default:
                    if (!TryParseJson(value.StringValue, p.PropertyType, out read, out var error))
                    {
                        _world.Log.Warning($"Remote configuration: '{p.Name}' cannot be read as {p.PropertyType.Name} ({error}); it keeps its value.");
                        continue;
                    }
                    break;
            }
            p.SetValue(_options, read);
        }
    }

    private static bool TryParseJson(string text, Type type, out object? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize(text, type);
            error = "";
            if (value == null && type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                error = "null for a value type";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }
}
