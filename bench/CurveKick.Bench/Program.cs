using CurveKick.Bench;

// Each benchmark is one case: dotnet run -c Release --project bench/CurveKick.Bench -- <name> [args]
var name = args.Length > 0 ? args[0] : "";
var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
switch (name)
{
    case "physics":
        PhysicsBench.Run(rest);
        break;
    default:
        Console.WriteLine("usage: CurveKick.Bench <benchmark> [args]");
        Console.WriteLine("  physics    physics facade step vs raw Jitter2 step on the same scene");
        return 1;
}
return 0;
