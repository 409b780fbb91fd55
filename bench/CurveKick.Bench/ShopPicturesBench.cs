using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CurveKick.Engine;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Bench;

/// <summary>
/// The shop's pictures at start. In process: naming every good's picture (a hash of the files its
/// look is made from), as the first call of a process and warm. In the window (a Release build of
/// the game, under a virtual display when there is none): a first start on an empty data folder
/// draws every picture afresh, the next ones read them from the cache; each prints its own times
/// ("shop pictures: ...", "... shop pictures fitted in N ms"). Target: from the cache, naming,
/// reading and fitting into the atlas together ≤ 50 ms. Drawing afresh is reported.
/// </summary>
internal static partial class ShopPicturesBench
{
    private const double CachedTargetMs = 50.0;

    public static int Run(string[] args)
    {
        double cold = 0;
        var warm = new List<double>();
        for (int round = 0; round < 6; round++)
        {
            using var world = new World(new WorldOptions { Seed = 1 });
            var goods = ZeltoShopGoods.For(world).Goods.Where(g => g.Icon.Length == 0).ToArray();
            var keys = new string[goods.Length];
            long t = Stopwatch.GetTimestamp();
            for (int i = 0; i < goods.Length; i++) keys[i] = GoodLook.SourceHash(world, goods[i]);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (round == 0) cold = ms; else warm.Add(ms);
            if (keys.Distinct().Count() != keys.Length) { Console.WriteLine("shoppictures: two goods share a picture key"); return 1; }
        }
        warm.Sort();
        Console.WriteLine($"shoppictures: naming the pictures in process: first {cold:F1} ms, then median {warm[warm.Count / 2]:F1} ms");

        var dll = GameDll();
        if (!File.Exists(dll)) { Console.WriteLine($"shoppictures: no Release build of the game at {dll} (dotnet build -c Release src/CurveKick.Desktop); window figures skipped"); return 0; }
        var data = Path.Combine(Path.GetTempPath(), $"curvekick-shoppictures-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            var runs = new List<(double Start, double Fit, int Drawn, double DrawMs)>();
            for (int i = 0; i < 4; i++)
            {
                var log = Play(dll, data);
                var pictures = Status().Match(log);
                var fit = Fitted().Match(log);
                if (!pictures.Success || !fit.Success) { Console.WriteLine("shoppictures: the game printed no picture figures:\n" + log); return 1; }
                double N(Match m, string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                runs.Add((N(pictures, "start"), N(fit, "fit"), (int)N(pictures, "drawn"), N(pictures, "draw")));
            }
            var first = runs[0];
            Console.WriteLine($"shoppictures: first start, empty cache: {first.Drawn} pictures drawn afresh in {first.DrawMs:F0} ms");
            var cached = runs.Skip(1).Select(r => r.Start + r.Fit).Order().ToList();
            double median = cached[cached.Count / 2];
            Console.WriteLine($"shoppictures: later starts, from the cache: naming + reading + fitting median {median:F1} ms ({string.Join(", ", runs.Skip(1).Select(r => $"{r.Start:F0}+{r.Fit:F0}"))}) (target ≤ {CachedTargetMs} ms)");
            return median <= CachedTargetMs && runs.Skip(1).All(r => r.Drawn == 0) ? 0 : 1;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [GeneratedRegex(@"shop pictures: \d+ from the cache \((?<start>[\d.]+) ms[^)]*\), (?<drawn>\d+) drawn afresh \((?<draw>[\d.]+) ms\)")]
    private static partial Regex Status();

    [GeneratedRegex(@"(?<count>\d+) shop pictures fitted in (?<fit>[\d.]+) ms")]
    private static partial Regex Fitted();

    private static string Play(string dll, string data)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = display ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run");
        if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { dll, "--frames", "3", "--data-dir", data, "--no-audio", "--ui-sample", "shop_pictures" }) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return stdout + stderr.Result;
    }

    private static string GameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CurveKick.sln")))
                return Path.Combine(dir.FullName, "src", "CurveKick.Desktop", "bin", "Release", "net10.0", "curvekick.dll");
        return "";
    }
}
