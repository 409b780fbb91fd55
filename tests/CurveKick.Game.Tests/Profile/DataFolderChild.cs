using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Profile;

/// <summary>Child modes for the data-folder tests (see <see cref="ChildProcess"/>).</summary>
public static class DataFolderChild
{
    public const string LockMode = "lock-child";
    public const string StoreMode = "store-child";

    /// <summary><c>lock-child DIR</c>: locks DIR, prints "locked" (or "in-use"), and holds it until a line arrives on its input.</summary>
    public static int HoldLock(string[] args)
    {
        DataFolderLock held;
        try { held = DataFolderLock.Acquire(args[1]); }
        catch (DataFolderInUseException)
        {
            Console.WriteLine("in-use");
            return 1;
        }
        using (held)
        {
            Console.WriteLine(held.IsHeld ? "locked" : "unlocked");
            Console.Out.Flush();
            Console.In.ReadLine();
        }
        return 0;
    }

    /// <summary>
    /// <c>store-child DIR</c>: opens the settings store in DIR and prints "open HEALTH COINS", adds 5
    /// coins and prints "set HEALTH COINS" and "problem TEXT", then waits for a line on its input, saves and prints
    /// "save HEALTH".
    /// </summary>
    public static int UseStore(string[] args)
    {
        var log = new CurveKick.Engine.Log();
        log.AddSink(e => Console.Error.WriteLine(e.Message)); // for the test's failure message
        using var store = SqliteSettingsStore.OpenInDirectory(args[1], log);
        Console.WriteLine($"open {store.Health} {store.GetInt(CoinManager.PLAYER_COINS_COUNT)}");
        store.SetInt(CoinManager.PLAYER_COINS_COUNT, store.GetInt(CoinManager.PLAYER_COINS_COUNT) + 5);
        Console.WriteLine($"set {store.Health} {store.GetInt(CoinManager.PLAYER_COINS_COUNT)}");
        Console.WriteLine($"problem {store.Problem}");
        Console.Out.Flush();
        Console.In.ReadLine();
        store.Save();
        Console.WriteLine($"save {store.Health}");
        return 0;
    }
}
