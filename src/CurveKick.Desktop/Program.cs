/*
 * Turns the command line into one run of the program and its exit code. Help, the content check
 * and the solver modes return as soon as they are chosen, before any content task starts. Autoplay
 * and the window share that task: autoplay waits for its result here, while the window's host
 * receives the task itself. Only the window run resolves and locks the data folder. Code 2 means
 * the options were refused, 1 that a start or run failed here; the commands and the host supply
 * their own codes.
 */
using CurveKick.Desktop;
using CurveKick.Desktop.Platform;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Storage;
using CurveKick.Game.Feedback;
using CurveKick.Game.Services.ContentCheck;
using CurveKick.Solver.Commands;
using DataDirectory = CurveKick.Desktop.Platform.DataDirectory;

var commandLine = CommandLine.CreateDefault();
var parsed = commandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"curvekick: {parsed.Error}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
var options = parsed.Options;
if (options.ShowHelp)
{
    Console.Write(commandLine.HelpText());
    return 0;
}
// The order of these tests is their precedence, since each one returns: with both SolvePath and
// SolveAll set, only SolvePath runs.
if (options.CheckContent)
    return CheckContentCommand.Run(Console.Out, Console.Error);
if (options.SolvePath is { } solvePath)
    return SolveCommand.Run(solvePath, Console.Out, Console.Error);
if (options.SolveAll)
    return SolveAllCommand.Run(options.Table, Console.Out, Console.Error);
if (options.FirstTry)
    return FirstTryCommand.Run(Console.Out, Console.Error);
// Tuning, animations, the level list and the like: without them the game cannot start. They are
// checked while the window opens (it stays hidden until they passed); autoplay waits for them first.
var essentialContent = Task.Run(() => StartupContent.Check(ContentPaths.DefaultRoot));
// The content task is already running; returning 2 here does not wait for it, and a pool thread
// does not keep the process alive.
if (!DevelopmentStart.Check(options, ContentPaths.DefaultRoot, out var startError))
{
    Console.Error.WriteLine($"curvekick: {startError}");
    return 2;
}
if (options.Autoplay != null)
{
    // GetResult blocks until the check ends and rethrows a failure as itself, not wrapped in an
    // AggregateException.
    if (!StartupContent.Report(essentialContent.GetAwaiter().GetResult(), Console.Error))
        return 1;
    // Declared outside the try so that finally can close it; it stays null unless AfterScene opens
    // a log.
    SoundLog? soundLog = null;
    try
    {
        return AutoplayCommand.Run(new AutoplayRequest
        {
            Levels = options.Autoplay.Value,
            MissRate = options.MissRate,
            Verbose = options.Verbose,
            MemoryReport = options.MemoryReport,
            Resolve = options.Resolve,
            Hand = options.Hand,
            // The desktop's back ends; the store's ledger lives in memory, the player's data is not touched.
            InstallPlatform = world => DesktopServices.InstallRemoteValuesAdvertsAndStore(world, options, null),
            BeforeScene = () => DevelopmentStart.BeforeScene(options),
            AfterScene = manager =>
            {
                DevelopmentStart.AfterScene(options, manager);
                if (options.SoundLogPath is { } path) soundLog = SoundLog.Open(manager.World, path);
            },
        }, Console.Out, Console.Error);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"curvekick: cannot write the sound log '{options.SoundLogPath}': {e.Message}");
        return 1;
    }
    finally { soundLog?.Dispose(); }
}

// The window's run keeps the player's data: one copy of the game per data folder.
var dataDir = DataDirectory.Resolve(options.DataDirectory);
// Declared ahead of the try so the using below can own it; both catches return, so it is set
// whenever that point is reached.
DataFolderLock folderLock;
try { folderLock = DataFolderLock.Acquire(dataDir); }
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine($"curvekick: {e.Message}");
    Console.Error.WriteLine("Close the other copy first, or start this one with --data-dir pointing at another folder.");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"curvekick: cannot use the data directory '{dataDir}': {e.Message}");
    return 1;
}
// Holds the folder until the host's Run returns; the early return without a display releases it
// too.
using (folderLock)
{
    if (folderLock.Warning != null) Console.Error.WriteLine($"curvekick: warning: {folderLock.Warning}");
    if (!DisplayProbe.TryFind(out var reason))
    {
        Console.Error.WriteLine($"curvekick: no display to open the window on: {reason}.");
        Console.Error.WriteLine("Start it from a desktop session, or under a virtual display (xvfb-run -a dotnet run --project src/CurveKick.Desktop).");
        return 1;
    }
    return new GameHost(options, dataDir, essentialContent).Run();
}
