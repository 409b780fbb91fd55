using CurveKick.Desktop;
using CurveKick.Desktop.Platform;
using CurveKick.Solver.Commands;

var commandLine = CommandLine.CreateDefault();
var parsed = commandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"curvekick: {parsed.Error}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (parsed.Options.ShowHelp)
{
    Console.Write(commandLine.HelpText());
    return 0;
}
if (parsed.Options.SolvePath is { } solvePath)
    return SolveCommand.Run(solvePath, Console.Out, Console.Error);
if (parsed.Options.SolveAll)
    return SolveAllCommand.Run(parsed.Options.Table, Console.Out, Console.Error);
if (parsed.Options.FirstTry)
    return FirstTryCommand.Run(Console.Out, Console.Error);
if (parsed.Options.Autoplay != null)
{
    var options = parsed.Options;
    return AutoplayCommand.Run(new AutoplayRequest
    {
        Levels = options.Autoplay.Value,
        MissRate = options.MissRate,
        Verbose = options.Verbose,
        MemoryReport = options.MemoryReport,
        Resolve = options.Resolve,
        Hand = options.Hand,
        BeforeScene = () => DevelopmentStart.BeforeScene(options),
        AfterScene = manager => DevelopmentStart.AfterScene(options, manager),
    }, Console.Out, Console.Error);
}
if (!DisplayProbe.TryFind(out var reason))
{
    Console.Error.WriteLine($"curvekick: no display to open the window on: {reason}.");
    Console.Error.WriteLine("Start it from a desktop session, or under a virtual display (xvfb-run -a dotnet run --project src/CurveKick.Desktop).");
    return 1;
}
return new GameHost(parsed.Options).Run();
