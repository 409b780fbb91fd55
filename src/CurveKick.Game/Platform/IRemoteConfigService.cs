namespace CurveKick.Game.Platform;

/// <summary>What the remote configuration service's start-up check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>Where a remote value came from.</summary>
public enum RemoteValueSource { Static, Default, Remote }

/// <summary>
/// One value of the remote configuration as the service holds it (its text), with the readings the
/// game asks for. A reading that does not fit the text yields that reading's default (0, false, empty).
/// </summary>
public readonly struct RemoteConfigValue
{
    public RemoteConfigValue(string? text, RemoteValueSource source)
    {
        Text = text;
        Source = source;
    }

    /// <summary>The value's text; null when the key has neither a fetched value nor a default.</summary>
    public string? Text { get; }
    public RemoteValueSource Source { get; }

    public string StringValue => Text ?? "";

    public bool BooleanValue => Text is { } t && (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1");

    public long LongValue
    {
        get
        {
            if (Text == null) return 0;
            if (long.TryParse(Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l)) return l;
            return double.TryParse(Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
                   && d >= long.MinValue && d <= long.MaxValue ? (long)d : 0;
        }
    }

    public double DoubleValue => Text != null && double.TryParse(Text, System.Globalization.NumberStyles.Float,
        System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0.0;

    /// <summary>Base64 text decodes to its bytes; any other text gives its UTF-8 bytes.</summary>
    public byte[] ByteArrayValue
    {
        get
        {
            if (string.IsNullOrEmpty(Text)) return Array.Empty<byte>();
            var buffer = new byte[(Text.Length * 3 + 3) / 4];
            return Convert.TryFromBase64String(Text, buffer, out int written) ? buffer[..written] : System.Text.Encoding.UTF8.GetBytes(Text);
        }
    }
}

/// <summary>
/// The remote configuration service: defaults registered by the game, values fetched from a server,
/// activated on the main thread, read by key. A value fetched but not yet activated is not seen.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks that the service can run here. May complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>
    /// The game's defaults by key: strings, booleans, 32- and 64-bit integers, single and double
    /// floats as boxed values of their type, byte arrays, and anything else as its JSON text.
    /// </summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the server's values, newer than <paramref name="cacheExpiration"/>. The task faults when
    /// nothing could be fetched (its message says why); it may complete on any thread.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new. Main thread.</summary>
    bool Activate();

    /// <summary>The active value of <paramref name="key"/>, else its default.</summary>
    RemoteConfigValue GetValue(string key);
}
