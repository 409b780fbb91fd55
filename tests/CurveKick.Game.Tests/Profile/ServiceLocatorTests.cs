/*
 * Checks the registry that hands out the profile services: what a launch puts in it, how wrong
 * registrations and lookups fail, and what becomes of the model once its binder is destroyed. Each
 * test launches the world itself. Whether the model still listens to the repository is judged by
 * reloading and comparing the identity of its InventoryItems, since a load that reaches the model
 * replaces the list.
 */
using CurveKick.Engine;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Profile;

public sealed class ServiceLocatorTests : IDisposable
{
    /// <summary>
    /// Not launched yet, so a test can act while no locator exists.
    /// </summary>
    private readonly ProfileWorld _w = new(launch: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void CreationBuildsTheProfileServicesOverEachOther()
    {
        // The dependency is looked up in Get, not at construction, so the same object throws now
        // and returns the model after the launch.
        var lazy = new ServiceLocator.LazyDependency<IUserProfileModel>(); // made before any locator exists
        Assert.Throws<InvalidOperationException>(() => lazy.Get());

        _w.Launch();
        var locator = ServiceLocator.Instance;
        Assert.IsType<SettingsStorage>(locator.Get<IPersistentStorage<IUserProfile>>());
        Assert.IsType<UserProfileStorage>(locator.Get<IUserProfileStorage>());
        Assert.IsType<UserProfileRepository>(locator.Get<IUserProfileRepository>());
        var model = Assert.IsType<UserProfileModel>(locator.Get<IUserProfileModel>());
        Assert.Same(model, lazy.Get());
        Assert.Same(model, _w.Stats.UserProfileModel);

        // The model listens to the registered repository: a load through it replaces the profile.
        Assert.True(model.IsBound);
        var items = model.InventoryItems;
        locator.Get<IUserProfileRepository>().LoadUserProfile();
        Assert.NotSame(items, model.InventoryItems);
    }

    [Fact]
    public void RegistryMisuseThrows()
    {
        _w.Launch();
        var locator = ServiceLocator.Instance;
        Assert.Throws<ArgumentException>(() => locator.Add<IUserProfileModel>(new object()));
        Assert.Throws<KeyNotFoundException>(() => locator.Get<IDisposable>());
        locator.Add<IComparable>("text");
        // A registered null is returned as null, unlike a type that was never added, which throws.
        locator.Add<ICloneable>(null);
        Assert.Equal("text", locator.Get<IComparable>());
        Assert.Null(locator.Get<ICloneable>());
        // A string does not implement IFormattable. Add accepts it here, and the mismatch shows
        // only in Get.
        locator.Add<IFormattable>("not formattable");
        Assert.Throws<InvalidCastException>(() => locator.Get<IFormattable>());
    }

    [Fact]
    public void DestroyingTheBinderReleasesTheModel()
    {
        _w.Launch();
        var model = _w.Model;
        // Fetched before the binder is destroyed, so the reload below goes through the repository
        // the model was listening to.
        var repository = ServiceLocator.Instance.Get<IUserProfileRepository>();
        var items = model.InventoryItems;
        _w.World.DestroyImmediate(DataModelManager.Instance);
        Assert.False(DataModelManager.HasInstance);
        repository.LoadUserProfile();
        Assert.Same(items, model.InventoryItems);
    }
}
