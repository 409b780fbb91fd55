switch (args.Length > 0 ? args[0] : "")
{
    case "instantiate": return CurveKick.Bench.InstantiateBench.Run();
    default: Console.WriteLine("benchmarks: instantiate"); return 0;
}
