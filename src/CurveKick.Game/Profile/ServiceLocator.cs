using CurveKick.Engine;

namespace CurveKick.Game.Profile;

/// <summary>
/// The registry of the profile and shop services. When created it builds them in a fixed order
/// (each step takes its inputs from the registry) and registers each under its interface type.
/// It must be the first component created in the game scene: every component that fetches a
/// service does so on its own creation or first activation.
/// </summary>
public sealed class ServiceLocator : Component
{
    private static readonly WorldLocal<ServiceLocator> _instance = new();
    private readonly Dictionary<Type, object?> _dependencies = new();

    /// <summary>The last created locator of the current world.</summary>
    public static ServiceLocator Instance =>
        _instance.Current ?? throw new InvalidOperationException("No ServiceLocator has been created yet.");

    public static bool HasInstance => _instance.Current != null;

    protected override void Awake()
    {
        _instance.Set(World, this);
        Init();
    }

    protected override void OnDestroy()
    {
        _instance.Release(World, this);
    }

    /// <summary>Registers <paramref name="dep"/> under <typeparamref name="T"/>; a second registration of a type throws.</summary>
    public void Add<T>(object? dep) => _dependencies.Add(typeof(T), dep);

    /// <summary>The object registered under <typeparamref name="T"/>. Throws when none was registered or it is not a <typeparamref name="T"/>.</summary>
    public T Get<T>()
    {
        if (!_dependencies.TryGetValue(typeof(T), out var dep))
            throw new KeyNotFoundException($"No service is registered for {typeof(T).Name}.");
        if (dep is null) return default!;
        if (dep is T t) return t;
        throw new InvalidCastException($"The service registered for {typeof(T).Name} is a {dep.GetType().Name}.");
    }

    /// <summary>Builds and registers the services. Runs once, on creation.</summary>
    public void Init()
    {
        Add<IPersistentStorage<IUserProfile>>(new SettingsStorage());
        Add<IUserProfileStorage>(new UserProfileStorage(Get<IPersistentStorage<IUserProfile>>()));
        Add<IUserProfileRepository>(new UserProfileRepository(Get<IUserProfileStorage>()));
        // Not bound here: DataModelManager binds it when the scene starts.
        Add<IUserProfileModel>(new UserProfileModel(Get<IUserProfileRepository>()));

        // The shop's services follow here, in this order, each over what is registered above:
        // the unlock services (coins, ads, keys, social follow, challenge, special missions) as one list,
        // the unlock manager, the goods catalogue, the goods inventory, the shop, the highlight manager.
    }

    /// <summary>Resolves a service when <see cref="Get"/> is called, so it can be created before the locator exists.</summary>
    public sealed class LazyDependency<T>
    {
        public T Get() => Instance.Get<T>();
    }
}
