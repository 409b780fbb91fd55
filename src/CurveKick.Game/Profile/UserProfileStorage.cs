/*
 * Passes profile reads and writes to the storage given at construction and returns its tasks
 * unchanged, which leaves waiting and error handling to the caller.
 */
namespace CurveKick.Game.Profile;

/// <summary>Forwards to the persistent storage it was built with.</summary>
public sealed class UserProfileStorage : IUserProfileStorage
{
    private readonly IPersistentStorage<IUserProfile> _storage;

    public UserProfileStorage(IPersistentStorage<IUserProfile> storage) =>
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));

    public Task Save(IUserProfile profile) => _storage.Write(profile);
    public Task<IUserProfile> Load() => _storage.Read();
}
