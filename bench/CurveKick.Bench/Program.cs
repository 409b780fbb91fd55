switch (args.Length > 0 ? args[0] : "")
{
    case "storage": return CurveKick.Bench.StorageBench.Run();
    default: Console.WriteLine("benchmarks: storage"); return 0;
}
