using CurveKick.Engine;

namespace CurveKick.Game.Profile;

/// <summary>
/// Binds the profile model when the game scene starts (so the profile is loaded before the components
/// created after it) and releases it when the scene goes.
/// </summary>
public sealed class DataModelManager : Component
{
    private static readonly WorldLocal<DataModelManager> _instance = new();
    private IUserProfileModel? _userModel;

    public static DataModelManager Instance =>
        _instance.Current ?? throw new InvalidOperationException("No DataModelManager has been created.");

    public static bool HasInstance => _instance.Current != null;

    protected override void Awake()
    {
        _instance.Set(World, this);
        _userModel = ServiceLocator.Instance.Get<IUserProfileModel>();
        _userModel.Bind();
    }

    protected override void OnDestroy()
    {
        _userModel?.Dispose();
        _instance.Release(World, this);
    }
}
