CurveKick.Bench.ShotBench.Run();
