using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CurveKick.Engine.Storage;
using CurveKick.Game.Generation;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Bench;

/// <summary>
/// Plays the heaviest levels in the real window (under a virtual display when there is none) and
/// prints, per level, the frame, update, draw and present times, draw calls, triangles, bytes
/// allocated a frame and peak memory, from the game's own <c>--frame-report</c>.
///
/// The levels are found first without a window (<see cref="FrameSurvey"/>): for a fixed seed, the
/// heaviest generated level of each scenery, the heaviest bonus and challenge levels and a
/// special-event level. Each is played with a script of the solver's winning drags for its stages
/// (from content/library/difficulty.json): aiming, the kick, the flight, humans falling, goals and the
/// glide to the next stage. With <c>--against DIR</c> a second build (another checkout, already built
/// in Release, with <c>--frame-report</c>) plays the same runs interleaved with ours, so that the two
/// columns share the machine; <c>--game-args</c> passes more options to both (an interface sample, say).
/// </summary>
public static class FrameBench
{
    private const double MedianTargetMs = 12.0;
    private const double P95TargetMs = 16.7;
    private const int DrawCallTarget = 350;
    private const double PeakTargetMb = 220.0;
    private const double UpdateTargetMs = 4.0;
    private const int Seed = 1;
    /// <summary>The first drag comes once the splash has faded (it does by 2 s); the game measures only the frames after it.</summary>
    private const float FirstDragSeconds = 2.5f;

    public static int Run(string[] args)
    {
        int frames = 1050, repeat = 1;
        string? against = null, only = null, output = null;
        var extra = new List<string>();
        int from = 10, to = 99;
        bool build = true, firstStart = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--against": against = Path.GetFullPath(args[++i]); break;
                case "--only": only = args[++i]; break;
                case "--levels":
                    var range = args[++i].Split('-');
                    from = int.Parse(range[0], CultureInfo.InvariantCulture);
                    to = int.Parse(range[^1], CultureInfo.InvariantCulture);
                    break;
                case "--out": output = Path.GetFullPath(args[++i]); break;
                case "--game-args": extra.AddRange(args[++i].Split(' ', StringSplitOptions.RemoveEmptyEntries)); break;
                case "--no-build": build = false; break;
                case "--first-start": firstStart = true; break;
                default:
                    Console.WriteLine("usage: frame [--frames N] [--repeat K] [--against CHECKOUT] [--only NAME,...] [--levels FROM-TO] [--out DIR] [--game-args 'ARGS'] [--no-build] [--first-start]");
                    return 2;
            }
        }

        var root = RepositoryRoot();
        var ours = GameDll(root);
        if (build && !Build(root)) return 1;
        string? theirs = against == null ? null : GameDll(against);
        if (theirs != null && !File.Exists(theirs)) { Console.WriteLine($"frame: no Release build at {theirs}"); return 2; }

        var clock = Stopwatch.StartNew();
        var cases = Survey(from, to);
        if (only != null)
        {
            var names = only.Split(',');
            cases = cases.Where(c => names.Any(n => c.Name.StartsWith(n, StringComparison.OrdinalIgnoreCase))).ToList();
        }
        Console.WriteLine($"frame: {cases.Count} levels chosen in {clock.Elapsed.TotalSeconds:F0} s (seed {Seed}, levels {from}-{to}); {frames} frames each at 540x960; load {Load()}");
        foreach (var c in cases)
            Console.WriteLine($"  {c.Name,-10} level {c.Level + 1,3} {c.Type,-9} {c.Humans,3} humans {c.Renderers,5} renderers {c.Triangles,7} triangles: {string.Join(", ", c.Paths.Select(Short))}");

        var drags = Drags(root);
        var work = Path.Combine(Path.GetTempPath(), $"curvekick-frame-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        if (output != null) Directory.CreateDirectory(output);
        var results = new List<(FrameCase Case, string Build, Report Report)>();
        try
        {
            // A player on these levels has started the game before: the shop's pictures are in the
            // data folder's cache, not drawn at this start (the first start is --first-start).
            string? ourPictures = null, theirPictures = null;
            if (!firstStart)
            {
                ourPictures = Pictures(ours, work, "this");
                if (theirs != null) theirPictures = Pictures(theirs, work, "against");
            }
            foreach (var c in cases)
            {
                var script = Path.Combine(work, c.Name + ".txt");
                File.WriteAllText(script, Script(c, drags));
                for (int r = 0; r < repeat; r++)
                {
                    string? Keep(string build) => output == null ? null : Path.Combine(output, repeat > 1 ? $"{c.Name}-{build}-{r + 1}" : $"{c.Name}-{build}");
                    if (theirs != null) results.Add((c, "against", Play(theirs, c, script, frames, work, Keep("against"), extra, theirPictures)));
                    results.Add((c, "this", Play(ours, c, script, frames, work, Keep("this"), extra, ourPictures)));
                }
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"{"level",-10} {"build",-7} {"frames",6} {"median",7} {"p95",7} {"upd med",7} {"upd p95",7} {"upd max",7} {">4ms",4} {"built",5} {"draw",6} {"present",7} {"draws",5} {"max",5} {"tris",7} {"B/frame",7} {"peak MB",7}");
        bool ok = true;
        foreach (var (c, b, r) in results)
        {
            if (r.Error != null) { Console.WriteLine($"{c.Name,-10} {b,-7} failed: {r.Error}"); ok &= b != "this"; continue; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name,-10} {b,-7} {r.Frames,6} {r.FrameMedian,7:F2} {r.FrameP95,7:F2} {r.UpdateMedian,7:F2} {r.UpdateP95,7:F2} {r.UpdateMax,7:F2} {r.SlowUpdates,4} {r.LevelBuilds,5} {r.DrawMedian,6:F2} {r.PresentMedian,7:F2} {r.DrawCalls,5:F0} {r.DrawCallsMax,5:F0} {r.Triangles,7:F0} {r.AllocMedian,7:F0} {r.PeakMb,7:F0}"));
            if (b != "this") continue;
            var misses = new List<string>();
            if (r.FrameMedian > MedianTargetMs) misses.Add($"median > {MedianTargetMs} ms");
            if (r.FrameP95 > P95TargetMs) misses.Add($"p95 > {P95TargetMs} ms");
            if (r.DrawCallsMax > DrawCallTarget) misses.Add($"draw calls > {DrawCallTarget}");
            if (r.AllocMedian > 0) misses.Add("allocates every frame");
            if (r.PeakMb > PeakTargetMb) misses.Add($"peak > {PeakTargetMb} MB");
            if (r.UpdateMax > UpdateTargetMs) misses.Add($"an update > {UpdateTargetMs} ms");
            if (misses.Count > 0) { Console.WriteLine($"{"",-10} {"",-7} outside the budget: {string.Join(", ", misses)}"); ok = false; }
        }
        Console.WriteLine($"targets: median <= {MedianTargetMs} ms, p95 <= {P95TargetMs} ms, <= {DrawCallTarget} draw calls, 0 B a frame, peak <= {PeakTargetMb} MB, no update above {UpdateTargetMs} ms; load {Load()}");
        return ok ? 0 : 1;
    }

    /// <summary>The heaviest generated level of each scenery and bonus level, the heaviest challenge, and the first special-event level.</summary>
    private static List<FrameCase> Survey(int from, int to)
    {
        var (generator, world) = FrameSurvey.LoadGenerator();
        var sceneries = new Dictionary<int, StageType>();
        int challenges = generator.challengeStages.Count;
        for (int n = from; n <= to; n++) sceneries[n] = FrameSurvey.SceneryOf(generator, n);
        world.Dispose();

        var best = new Dictionary<string, FrameCase>();
        void Consider(FrameCase c)
        {
            if (c.Paths.Count == 0) return;
            string key = c.Name;
            if (!best.TryGetValue(key, out var held) || Weight(c) > Weight(held)) best[key] = c;
        }
        foreach (var (n, scenery) in sceneries)
        {
            // Reaching the level's scenery plays the game level; coming from the scenery before plays a bonus level first.
            Consider(FrameSurvey.Build(scenery.ToString().ToLowerInvariant(), Seed, n, scenery));
            var before = sceneries.TryGetValue(n - 1, out var b) && b != scenery ? b : (StageType?)null;
            if (before is StageType previous) Consider(FrameSurvey.Build("bonus", Seed, n, previous));
        }
        for (int c = 0; c < challenges; c++) Consider(FrameSurvey.Build("challenge", Seed, 40, StageType.Field, challenge: c));
        // The dated special event: its levels start after the first few levels of the event.
        Consider(FrameSurvey.Build("special", Seed, 40, StageType.Field, date: new DateOnly(2027, 10, 30)));
        return best.Values.OrderBy(c => c.Name switch { "special" => 2, "challenge" => 1, "bonus" => 1, _ => 0 }).ThenBy(c => c.Name).ToList();
    }

    private static double Weight(FrameCase c) => c.Renderers + c.Triangles / 100.0;

    /// <summary>Timed drags, one per stage, each the solver's winning drag of the stage's template.</summary>
    private static string Script(FrameCase c, Dictionary<string, (float X, float Y)> drags)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"# {c.Name}: level {c.Level + 1}, {string.Join(", ", c.Paths.Select(Short))}");
        const float x0 = 270f, y0 = 480f, width = 540f, height = 960f;
        for (int i = 0; i < c.Paths.Count; i++)
        {
            var (dx, dy) = drags.TryGetValue(Short(c.Paths[i]), out var d) ? d : (0f, 0.1875f);
            float t = FirstDragSeconds + i * 6f;
            float x1 = x0 + dx * width, y1 = y0 + dy * height;
            Line(sb, t, "down", x0, y0 + 12f);
            Line(sb, t + 0.05f, "move", x0, y0);
            Line(sb, t + 0.2f, "move", x0 + (x1 - x0) / 3f, y0 + (y1 - y0) / 3f);
            Line(sb, t + 0.35f, "move", x0 + (x1 - x0) * 2f / 3f, y0 + (y1 - y0) * 2f / 3f);
            Line(sb, t + 0.5f, "up", x1, y1);
        }
        return sb.ToString();

        static void Line(StringBuilder sb, float t, string kind, float x, float y) =>
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:F2} {kind} {x:F0} {y:F0}"));
    }

    /// <summary>One run of the game on the level; with <paramref name="keep"/> its last frame and output are kept as KEEP.png and KEEP.log.</summary>
    private static Report Play(string dll, FrameCase c, string script, int frames, string work, string? keep, IReadOnlyList<string> extra, string? pictures)
    {
        var data = Path.Combine(work, $"data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        if (pictures != null)
        {
            var cache = Path.Combine(data, PictureCache);
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
            File.Copy(pictures, cache);
        }
        // The player has reached the level's scenery, so its game level is played rather than a bonus level first.
        using (var store = SqliteSettingsStore.OpenInDirectory(data))
        {
            store.SetInt(Generator.LAST_STAGE_TYPE_NUMBER, (int)c.Reached);
            store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, c.Level);
            // ...and has answered the consent popup, which would otherwise stand over the field and take every drag.
            store.SetInt(PopupManager.GDPR_ACCEPT, 1);
        }
        var report = Path.Combine(work, $"report-{Guid.NewGuid():N}.json");
        var game = new List<string> { dll, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", script, "--frame-report", report,
            "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-audio", "--size", "540x960" };
        game.AddRange(c.Arguments());
        if (keep != null) { game.Add("--screenshot"); game.Add(keep + ".png"); }
        game.AddRange(extra);
        var (exit, output) = Run(game);
        if (keep != null) File.WriteAllText(keep + ".log", output);
        string? played = output.Split('\n').FirstOrDefault(l => l.Contains(" started: ", StringComparison.Ordinal));
        string expected = string.Join(", ", c.Paths);
        if (exit != 0 || !File.Exists(report))
            return Report.Failed($"exit {exit}: {Last(output)}");
        if (played == null || !played.EndsWith(expected, StringComparison.Ordinal))
            return Report.Failed($"played another level than the survey built: {played?.Trim()}");
        return Report.Read(report);
    }

    /// <summary>The relative path of the shop pictures' cache in a data folder.</summary>
    private const string PictureCache = "cache/shop_pictures.bin";

    /// <summary>Starts <paramref name="dll"/> once on an empty data folder, which draws the shop's pictures into its cache; the cache file, or null when there is none.</summary>
    private static string? Pictures(string dll, string work, string name)
    {
        var data = Path.Combine(work, $"pictures-{name}");
        Directory.CreateDirectory(data);
        var (exit, output) = Run(new List<string> { dll, "--frames", "2", "--data-dir", data, "--no-audio", "--size", "540x960" });
        var cache = Path.Combine(data, PictureCache);
        if (File.Exists(cache)) return cache;
        Console.WriteLine($"frame: the {name} build left no shop picture cache (exit {exit}: {Last(output)}); its runs draw the pictures at start");
        return null;
    }

    /// <summary>Runs the game with <paramref name="game"/> (under a virtual display when there is none); its exit code and output.</summary>
    private static (int Exit, string Output) Run(List<string> game)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string stdout = "", stderr = "";
        int exit = 0;
        // A virtual display can clash with another one starting at the same moment: try again.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var start = display ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run");
            if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
            foreach (var a in game) start.ArgumentList.Add(a);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            stderr = errors.Result;
            exit = process.ExitCode;
            if (exit == 0 || !(stderr + stdout).Contains("GLFW", StringComparison.Ordinal)) break;
            Thread.Sleep(1000);
        }
        return (exit, stdout + stderr);
    }

    private static Dictionary<string, (float, float)> Drags(string root)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "library", "difficulty.json")), options);
        var drags = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
        foreach (var t in doc.RootElement.GetProperty("templates").EnumerateArray())
            if (t.TryGetProperty("drag", out var d) && d.ValueKind == JsonValueKind.Array)
                drags[t.GetProperty("name").GetString()!] = (d[0].GetSingle(), d[1].GetSingle());
        return drags;
    }

    private static bool Build(string root)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
        foreach (var a in new[] { "build", "-c", "Release", "src/CurveKick.Desktop", "-nologo", "-v", "quiet" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) Console.WriteLine("frame: building the game failed");
        return process.ExitCode == 0;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CurveKick.sln"))) return dir.FullName;
        throw new InvalidOperationException("frame: run from inside the repository (no CurveKick.sln above the bench)");
    }

    private static string GameDll(string checkout) =>
        Path.Combine(checkout, "src", "CurveKick.Desktop", "bin", "Release", "net10.0", "curvekick.dll");

    /// <summary>"templates/stages/field/hard_01.t.json" → "field/hard_01".</summary>
    private static string Short(string path)
    {
        var s = path.StartsWith("templates/stages/", StringComparison.Ordinal) ? path["templates/stages/".Length..] : path;
        return s.EndsWith(".t.json", StringComparison.Ordinal) ? s[..^".t.json".Length] : s;
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    private sealed record Report(string? Error, int Frames, double FrameMedian, double FrameP95, double UpdateMedian, double UpdateP95,
        double UpdateMax, int SlowUpdates, int LevelBuilds, double DrawMedian, double PresentMedian, double DrawCalls, double DrawCallsMax, double Triangles,
        double AllocMedian, double PeakMb)
    {
        public static Report Failed(string error) => new(error, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

        public static Report Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            double Get(string name, string field = "median") => r.GetProperty(name).GetProperty(field).GetDouble();
            return new Report(null, r.GetProperty("frames").GetInt32(), Get("frame_ms"), Get("frame_ms", "p95"), Get("update_ms"),
                Get("update_ms", "p95"), Get("update_ms", "max"), r.GetProperty("slow_updates").GetInt32(),
                r.TryGetProperty("level_builds", out var builds) ? builds.GetInt32() : 0, Get("draw_ms"), Get("present_ms"),
                Get("draw_calls"), Get("draw_calls", "max"), Get("triangles"), Get("alloc_bytes"), r.GetProperty("peak_mb").GetDouble());
        }
    }
}
