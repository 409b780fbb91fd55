namespace CurveKick.Game.Profile;

/// <summary>Loads and announces the profile; saves its data part or its inventory part.</summary>
public interface IUserProfileRepository
{
    event Action<IUserProfile>? onProfileUpdated;

    /// <summary>Loads the profile and raises <see cref="onProfileUpdated"/> before returning. A load failure is thrown.</summary>
    void LoadUserProfile();

    /// <summary>Writes the balances and items; the skin keys keep what the store holds. Failures are logged.</summary>
    void SaveInventory(IUserInventory inventory);

    /// <summary>Writes the selected skins; balances and items keep what the store holds. Failures are logged.</summary>
    void SaveData(IUserData data);
}
