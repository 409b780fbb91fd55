using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Tests.Analytics;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ck-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static TempEvent Event(string name, params CustomParameter[] parameters)
    {
        var d = new Dictionary<string, object>();
        foreach (var p in parameters) d.TryAdd(p.key, p.Value);
        return new TempEvent(name, parameters, d);
    }

    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void EachEventIsOneJsonLineWithItsParameters()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        using (var sink = new JsonLinesAnalyticsSink(path))
        {
            sink.Send(Event("LEVEL_START", new CustomParameter("placement", "menu \"screen\"\n"), new CustomParameter("coins", 12.5), new CustomParameter("coins", 3), new CustomParameter("nan", double.NaN)));
            sink.Send(Event("session_start"));
        }

        var lines = Lines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("LEVEL_START", lines[0].GetProperty("event").GetString());
        var p = lines[0].GetProperty("params");
        Assert.Equal("menu \"screen\"\n", p.GetProperty("placement").GetString());
        Assert.Equal(12.5, p.GetProperty("coins").GetDouble()); // the first value of a repeated key
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
        Assert.Equal(3, p.EnumerateObject().Count());
        Assert.Empty(lines[1].GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void TheFileIsRotatedAtItsSizeLimit()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        const long limit = 400;
        using (var sink = new JsonLinesAnalyticsSink(path, limit))
            for (int i = 0; i < 40; i++) sink.Send(Event("e" + i, new CustomParameter("n", i)));

        var rotated = Path.Combine(_dir, "analytics.1.jsonl");
        Assert.Equal(new[] { path, rotated }.Order(), Directory.GetFiles(_dir).Order());
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        Assert.InRange(new FileInfo(rotated).Length, 1, limit);
        var names = Lines(rotated).Concat(Lines(path)).Select(l => l.GetProperty("event").GetString()).ToArray();
        Assert.Equal("e39", names[^1]);
        // The two files hold the latest events without gaps.
        var first = int.Parse(names[0]![1..]);
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(i => "e" + i), names);
    }

    [Fact]
    public void TwoWritersOnOneFileKeepEachOthersLines()
    {
        // Each writer keeps its file open, as two copies of the game would.
        var path = Path.Combine(_dir, "analytics.jsonl");
        using (var a = new JsonLinesAnalyticsSink(path))
        using (var b = new JsonLinesAnalyticsSink(path))
        {
            for (int i = 0; i < 20; i++)
            {
                a.Send(Event("a" + i));
                b.Send(Event("b" + i, new CustomParameter("placement", new string('x', i * 7))));
            }
        }
        var names = Lines(path).Select(l => l.GetProperty("event").GetString()).ToArray();
        Assert.Equal(Enumerable.Range(0, 20).SelectMany(i => new[] { "a" + i, "b" + i }), names);
    }

    [Fact]
    public void TheManagerWritesToTheDataDirectoryByDefault()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, App = new AppInfo { PersistentDataPath = _dir } });
        world.Scenes.Create("game");
        var go = new GameObject(world, "analytics");
        go.AddComponent<AnalyticsManager>();
        AnalyticsManager.LogEvent("MAP_OPEN", null, false, false);
        world.DestroyImmediate(go);

        var line = Assert.Single(Lines(Path.Combine(_dir, "analytics.jsonl")));
        Assert.Equal("MAP_OPEN", line.GetProperty("event").GetString());
    }

    [Fact]
    public void AWriteFailureIsLogged()
    {
        // A file where the folder should be: nothing can be written below it.
        var blocker = Path.Combine(Path.GetTempPath(), "ck-not-a-dir-" + Path.GetFileName(_dir));
        File.WriteAllText(blocker, "x");
        try
        {
            var log = new Log();
            using var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "analytics.jsonl"), log: log);
            sink.Send(Event("A"));
            sink.Send(Event("B"));
            Assert.Single(log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("could not be written", StringComparison.Ordinal));
        }
        finally { File.Delete(blocker); }
    }
}
