// Runs the benchmark the first argument names, otherwise lists the choices.
switch (args.Length > 0 ? args[0] : "")
{
    case "animation": return CurveKick.Bench.AnimationBench.Run();
    default: Console.WriteLine("benchmarks: animation"); return 0;
}
