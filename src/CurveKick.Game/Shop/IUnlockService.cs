namespace CurveKick.Game.Shop;

/// <summary>Unlocks goods of one currency.</summary>
public interface IUnlockService
{
    /// <summary>
    /// True when this service took charge of the good (the outcome then comes through the callback);
    /// false when the good is not in its currency or no unlock was started. <paramref name="isForce"/>
    /// grants the good without payment where there is one (coins, an advert).
    /// </summary>
    bool Unlock(IGood item, bool isForce, Action<bool>? callback);
}

/// <summary>Tries the unlock services in turn.</summary>
public interface IUnlockManager : IUnlockService
{
    bool IsLocked(IGood item);
}
