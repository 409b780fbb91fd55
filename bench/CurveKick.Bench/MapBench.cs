using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services;
using CurveKick.Game.WorldMap;

namespace CurveKick.Bench;

/// <summary>
/// Opening the world map over the game scene, headless: from the menu's CreateMap to the map laid
/// out (the scene built from its templates, the footballer and balls made, the strip of stage models
/// with its numbers and the merged ground), as the frames that carry it add up; then a map frame
/// while the ball flies. Target: opening at most 50 ms (median). The first opening, which loads the
/// templates, is reported on its own.
/// </summary>
public static class MapBench
{
    private const float Frame = 1f / 60f;
    private const double OpenTargetMs = 50.0;

    public static int Run(string[] args)
    {
        int openings = args.Length > 0 ? int.Parse(args[0]) : 30;
        var store = new MemorySettingsStore();
        store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, 24);
        using var world = new World(new WorldOptions { Seed = 5, Settings = store });
        world.MakeCurrent();
        var scene = world.Scenes.Create("game");
        GameServices.Create(world, scene, []);
        var manager = GameScene.Build(scene);
        world.Run(3, Frame);

        var clock = new Stopwatch();
        var opens = new List<double>();
        var frames = new List<double>();
        double first = 0;
        for (int i = 0; i <= openings; i++)
        {
            clock.Restart();
            manager.CreateMap();
            for (int f = 0; f < 10 && !Laid(world); f++) world.Tick(Frame);
            clock.Stop();
            if (!Laid(world)) { Console.WriteLine("map: the map did not open"); return 1; }
            if (i == 0) first = clock.Elapsed.TotalMilliseconds;
            else opens.Add(clock.Elapsed.TotalMilliseconds);

            for (int f = 0; f < 150; f++)
            {
                clock.Restart();
                world.Tick(Frame);
                clock.Stop();
                if (i > 0 && f >= 60) frames.Add(clock.Elapsed.TotalMilliseconds);
            }
            manager.DestroyMap();
            world.Run(2, Frame);
        }

        opens.Sort();
        frames.Sort();
        double median = opens[opens.Count / 2];
        Console.WriteLine($"map: first opening {first:F1} ms (loads the templates); opening median {median:F1} ms, p90 {opens[(int)(opens.Count * 0.9)]:F1} ms over {opens.Count} (target <= {OpenTargetMs} ms)");
        Console.WriteLine($"map: frame while the map is open median {frames[frames.Count / 2]:F2} ms, p95 {frames[(int)(frames.Count * 0.95)]:F2} ms");
        return median <= OpenTargetMs ? 0 : 1;
    }

    private static bool Laid(World world) =>
        world.Scenes.GetScene(MapScene.NAME) is { } s && s.RootObjects.Count > 0 && s.RootObjects[0].GetComponent<Map>() is { IsGenerated: true };
}
