namespace CurveKick.Game.Platform;

/// <summary>The advertising identifier of this install, asked for once at start.</summary>
public interface IAdvertisingId
{
    /// <summary>The identifier, or null when the platform gives none. May complete on any thread.</summary>
    Task<string?> RequestAsync();
}

/// <summary>
/// An advertising identifier of our own: a random id made on first use and kept in the settings
/// store, so it is the same in every run of this install and says nothing about the machine.
/// </summary>
public sealed class StoredAdvertisingId : IAdvertisingId
{
    public const string KEY = "advertising_id";
    private readonly Engine.Storage.ISettingsStore _store;

    public StoredAdvertisingId(Engine.Storage.ISettingsStore store) => _store = store;

    public Task<string?> RequestAsync()
    {
        var id = _store.GetString(KEY, "");
        if (!Guid.TryParse(id, out _))
        {
            id = Guid.NewGuid().ToString("D");
            _store.SetString(KEY, id);
        }
        return Task.FromResult<string?>(id);
    }
}
