/*
 * Saves and loads whole profiles for the repository that ServiceLocator builds over it.
 */
namespace CurveKick.Game.Profile;

public interface IUserProfileStorage
{
    Task Save(IUserProfile profile);
    Task<IUserProfile> Load();
}
