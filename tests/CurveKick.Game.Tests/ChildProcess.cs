using System.Diagnostics;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests;

/// <summary>
/// Entry point of this assembly when run as a program, for tests that need a second process: the
/// first argument names the child's mode.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args) => args.Length == 0 ? Usage() : args[0] switch
    {
        CrashChild.Mode => CrashChild.Run(args),
        DataFolderChild.LockMode => DataFolderChild.HoldLock(args),
        DataFolderChild.StoreMode => DataFolderChild.UseStore(args),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine($"usage: {CrashChild.Mode}|{DataFolderChild.LockMode}|{DataFolderChild.StoreMode} ARGS...");
        return 2;
    }

    /// <summary>How to start this assembly with <paramref name="args"/>.</summary>
    public static ProcessStartInfo Start(params string[] args) => Processes.StartAssembly(typeof(ChildProcess).Assembly.Location, args);
}
