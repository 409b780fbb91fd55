namespace CurveKick.Engine.Storage;

/// <summary>
/// The persistent key-value settings store: int, float and string values under string keys.
///
/// Each key holds one value of one kind. A value is read back only as the kind it was written with:
/// reading a key that holds another kind returns the caller's default (as if absent), while
/// <see cref="HasKey"/> is true for a key of any kind. Writing a key with another kind replaces the
/// old value and its kind. Every get and set reaches the backing store; nothing is cached.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any kind.</summary>
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Flushes pending writes. Stores that commit every set at once do nothing here.</summary>
    void Save();
}
