/*
 * Holds each key's value in one dictionary, with every access under a single lock, so threads see
 * whole entries. A set stores the value together with its SettingKind and replaces whatever the
 * key held; a get answers only when the stored kind matches, otherwise with the caller's default.
 * Nothing outlives the instance.
 */
namespace CurveKick.Engine.Storage;

/// <summary>
/// A settings store kept in memory only, with the same kind rules as the persistent store.
/// For tests and for runs that must not touch the player's files.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Only the slot that belongs to Kind means anything; the others are 0 or null. An int fits a
    /// long and a float a double, so the casts back in the getters lose nothing.
    /// </summary>
    private readonly Dictionary<string, (SettingKind Kind, long Int, double Real, string? Text)> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int Count { get { lock (_gate) return _values.Count; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // After SetString("a", "5"), GetInt("a", 7) returns 7: text is not parsed.
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? (int)v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? (float)v.Real : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = (SettingKind.Int, value, 0, null);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = (SettingKind.Float, 0, value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Refusing null here is what lets GetString return Text without a null check.
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) _values[key] = (SettingKind.String, 0, 0, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    public void DeleteAll() { lock (_gate) _values.Clear(); }

    public void Save() { }
}
