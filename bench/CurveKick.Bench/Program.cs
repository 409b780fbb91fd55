switch (args.Length > 0 ? args[0] : "")
{
    case "storage": return CurveKick.Bench.StorageBench.Run();
    case "wallet": return CurveKick.Bench.WalletBench.Run();
    default: Console.WriteLine("benchmarks: storage, wallet"); return 0;
}
