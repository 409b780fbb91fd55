/*
 * Keeps the loaded profile in memory and is the way to read and change skins, items and wallets.
 * Bind comes first: it subscribes to the repository and asks for a load, and the announcement of
 * that load hands the profile over; until then a read through Profile throws. Changes are made on
 * the live profile objects, and the changed part (data or inventory) is then handed to the
 * repository to be saved.
 */
namespace CurveKick.Game.Profile;

/// <summary>
/// The profile model. Skin events are raised before the save, wallet and inventory events after it.
/// A wallet change replaces the currency object and moves it to the end of the list, so callers must
/// not hold on to a wallet object. A failed save is logged by the repository and does not undo the
/// in-memory change.
/// </summary>
public sealed class UserProfileModel : IUserProfileModel
{
    private IUserProfile? _userProfile;
    private readonly IUserProfileRepository _profileRepository;

    public UserProfileModel(IUserProfileRepository profileRepository) =>
        _profileRepository = profileRepository ?? throw new ArgumentNullException(nameof(profileRepository));

    public event Action<ICurrency, float>? OnWalletUpdated;
    public event Action? OnInventoryUpdated;
    public event Action<string>? OnHumanSkinUpdated;
    public event Action<string>? OnBallSkinUpdated;
#pragma warning disable CS0067 // declared for subscribers; nothing in the model changes data or stats on its own
    public event Action<IUserData>? OnDataUpdated;
    public event Action<IUserStats>? OnStatsUpdated;
#pragma warning restore CS0067

    public bool IsBound => _userProfile != null;

    private IUserProfile Profile =>
        _userProfile ?? throw new InvalidOperationException("The profile model is used before it was bound.");

    public void Bind()
    {
        // Removing the handler first, which does nothing when it is absent, keeps a second Bind
        // from subscribing twice.
        _profileRepository.onProfileUpdated -= ProfileUpdated;
        _profileRepository.onProfileUpdated += ProfileUpdated;
        _profileRepository.LoadUserProfile();
    }

    public void Dispose() => _profileRepository.onProfileUpdated -= ProfileUpdated;

    private void ProfileUpdated(IUserProfile profile) => _userProfile = profile;

    public List<IInventoryItem> InventoryItems => Profile.Inventory.Items;

    public bool HasItem(IInventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // An id containing the default skin prefix counts as owned without a stored item, and is
        // answered before the profile is needed.
        if (item.InventoryId.Contains(PlayerSkinManager.DEFAULT_SKIN_PREFIX, StringComparison.Ordinal)) return true;
        foreach (var owned in Profile.Inventory.Items)
            if (string.Equals(owned.InventoryId, item.InventoryId, StringComparison.Ordinal)) return true;
        // The debug switch is asked last, behind HasInstance, because Instance throws when no
        // statistics exist.
        return StatisticsManager.HasInstance && StatisticsManager.Instance.IsAllCharacterOpen;
    }

    public void AddItem(IInventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var inventory = Profile.Inventory;
        inventory.Items.Add(item);
        _profileRepository.SaveInventory(inventory);
        OnInventoryUpdated?.Invoke();
    }

    public string CurrentSkinId
    {
        get => Profile.Data.SkinId;
        set
        {
            var data = Profile.Data;
            data.SkinId = value;
            OnHumanSkinUpdated?.Invoke(value);
            _profileRepository.SaveData(data);
        }
    }

    public string CurrentBallSkinId
    {
        get => Profile.Data.BallId;
        set
        {
            var data = Profile.Data;
            data.BallId = value;
            OnBallSkinUpdated?.Invoke(value);
            _profileRepository.SaveData(data);
        }
    }

    public ICurrency? GetWallet<T>() where T : ICurrency
    {
        // The match is on the exact run-time type, so asking for a base type or interface finds
        // nothing and gives null.
        foreach (var c in Profile.Inventory.Currencies)
            if (c.GetType() == typeof(T)) return c;
        return null;
    }

    public bool UpdateWallet<T>(float amount) where T : ICurrency
    {
        var current = RequireWallet<T>().Amount;
        // With 30 in the wallet, -50 would give -20, so the call returns false and changes
        // nothing; -30 gives 0 and is accepted.
        if (current + amount < 0) return false;
        SetWallet<T>(current + amount);
        return true;
    }

    public void ResetWallet<T>() where T : ICurrency => SetWallet<T>(0);

    private void SetWallet<T>(float amount) where T : ICurrency
    {
        var old = RequireWallet<T>();
        var inventory = Profile.Inventory;
        inventory.Currencies.Remove(old);
        // The new amount goes on a copy so that the old object still holds its old amount.
        // Listeners get that old object and the difference: going from 100 to 70 reports the one
        // with 100 and a change of -30.
        var updated = old.Copy();
        updated.Amount = amount;
        inventory.Currencies.Add(updated);
        _profileRepository.SaveInventory(inventory);
        OnWalletUpdated?.Invoke(old, amount - old.Amount);
    }

    // Only the special-mission currency is absent from a loaded profile, and it never goes through the wallet.
    private ICurrency RequireWallet<T>() where T : ICurrency =>
        GetWallet<T>() ?? throw new InvalidOperationException($"The wallet holds no {typeof(T).Name}.");
}
