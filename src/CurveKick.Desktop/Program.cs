Console.WriteLine("CurveKick");
