using CurveKick.Engine;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Profile;

/// <summary>
/// Loads and announces the profile, and saves one part of it over a fresh copy from the store so
/// that the other part keeps what is stored. The storage finishes within the call, so a loaded profile
/// is announced and a save has reached the store when these methods return.
/// </summary>
public sealed class UserProfileRepository : IUserProfileRepository
{
    public const string WRITE_FAILED = "Cant write profile data to disk ";

    private readonly IUserProfileStorage _storage;
    private readonly Log? _log;

    public UserProfileRepository(IUserProfileStorage storage, Log? log = null)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _log = log;
    }

    public event Action<IUserProfile>? onProfileUpdated;

    public void LoadUserProfile()
    {
        var profile = Wait(_storage.Load());
        onProfileUpdated?.Invoke(profile);
    }

    public void SaveData(IUserData data)
    {
        var profile = Wait(_storage.Load());
        profile.Data = data;
        Save(profile);
    }

    public void SaveInventory(IUserInventory inventory)
    {
        var profile = Wait(_storage.Load());
        profile.Inventory = inventory;
        Save(profile);
    }

    // A failed save leaves the in-memory profile as it is; nothing is retried.
    private void Save(IUserProfile profile)
    {
        try
        {
            Wait(_storage.Save(profile));
        }
        catch (Exception e)
        {
            (_log ?? GameLog.Current).Error(WRITE_FAILED + e);
        }
    }

    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();
    private static void Wait(Task task) => task.GetAwaiter().GetResult();
}
