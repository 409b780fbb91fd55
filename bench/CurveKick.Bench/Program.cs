switch (args.Length > 0 ? args[0] : "")
{
    case "tweens": CurveKick.Bench.TweenBench.Run(); break;
    default: Console.WriteLine("usage: CurveKick.Bench <benchmark>   (tweens)"); break;
}
