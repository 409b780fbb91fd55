namespace CurveKick.Game.Profile;

/// <summary>
/// The player's profile in memory and the only way the game changes it. Every change is saved at
/// once and announced inside the changing call. No operation may be used before <see cref="Bind"/>.
/// </summary>
public interface IUserProfileModel : IDisposable
{
    /// <summary>A balance changed: the currency as it was before (its type says which) and new minus old.</summary>
    event Action<ICurrency, float>? OnWalletUpdated;
    /// <summary>An item was added.</summary>
    event Action? OnInventoryUpdated;
    event Action<string>? OnHumanSkinUpdated;
    event Action<string>? OnBallSkinUpdated;
    /// <summary>For subscribers; no operation raises it.</summary>
    event Action<IUserData>? OnDataUpdated;
    /// <summary>For subscribers; no operation raises it.</summary>
    event Action<IUserStats>? OnStatsUpdated;

    /// <summary>True once a profile has been loaded.</summary>
    bool IsBound { get; }

    /// <summary>Subscribes to the repository and loads the profile; it is in place when this returns.</summary>
    void Bind();

    /// <summary>The live list of owned items.</summary>
    List<IInventoryItem> InventoryItems { get; }

    bool HasItem(IInventoryItem item);
    void AddItem(IInventoryItem item);

    string CurrentSkinId { get; set; }
    string CurrentBallSkinId { get; set; }

    /// <summary>The first wallet entry of concrete type <typeparamref name="T"/>, or null.</summary>
    ICurrency? GetWallet<T>() where T : ICurrency;

    /// <summary>Adds <paramref name="amount"/> (negative to spend). False, with nothing changed, if the balance would go below 0.</summary>
    bool UpdateWallet<T>(float amount) where T : ICurrency;

    void ResetWallet<T>() where T : ICurrency;
}
