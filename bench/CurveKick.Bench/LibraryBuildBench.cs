using System.Diagnostics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Platform;

namespace CurveKick.Bench;

/// <summary>
/// Building the shipped game's levels whose templates were preloaded: the generator's own data and
/// the stage library (goals, keepers, defenders with their ragdoll bones, movers, kits), the merged
/// ground, tribunes, end pieces and keys, levels 10 to 70 as they are composed. Median time per build.
/// </summary>
public static class LibraryBuildBench
{
    public const double MaxMedianMs = 5.0;
    private const int Builds = 60;
    private const int FirstLevel = 10;

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var scene = world.Scenes.Create("bench");
        var manager = new GameObject(world, "LevelManager", scene).AddComponent<LevelManager>();
        manager.gameKeyPrefab = StageFactory.For(world).GameKeyTemplate();
        var go = new GameObject(world, "Generator", scene);
        go.SetActive(false);
        var generator = go.AddComponent<Generator>();
        GeneratorData.Load(world).Apply(generator);
        generator.TemplateSource = StageFactory.For(world);
        go.SetActive(true);

        var times = new List<double>(Builds);
        int objects = 0, stages = 0, bonus = 0, fresh = 0;
        int level = FirstLevel;
        for (int i = 0; i < Builds + 5; i++)
        {
            generator.ResetGenerator();
            world.Tick(1f / 60f);
            // The previous build started this level's preload, as the game does while a level is played.
            BuildBench.WaitForPreload(world, generator);
            bool preloaded = generator.nextGeneratedStagesPrefabs is { Length: > 0 };
            int before = world.ObjectCount;
            var sw = Stopwatch.StartNew();
            generator.GenerateAndInstantiateLevel(level, out var type);
            sw.Stop();
            if (i >= 5) // the first builds warm up copy plans and the loaders
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                objects += world.ObjectCount - before;
                stages += generator.Stages.Count;
                if (type == LevelType.Bonus) bonus++;
                if (!preloaded) fresh++;
            }
            if (generator.Stages.Count == 0 || generator.GroundRenderer.Mesh == null)
                throw new InvalidOperationException($"level {level} was not built");
            generator.LevelCompleted(type);
            world.Tick(1f / 60f);
            // After a bonus level comes the game level of the same number.
            if (type != LevelType.Bonus) level++;
        }
        var (median, p90, max) = BuildBench.Spread(times);
        bool ok = median <= MaxMedianMs;
        Console.WriteLine($"library build: {times.Count} levels from {FirstLevel} on of the shipped library " +
                          $"({stages / (double)times.Count:F1} stages, {objects / times.Count} objects per level, {bonus} bonus, {fresh} not preloaded): " +
                          $"median {median:F2} ms, p90 {p90:F2} ms, max {max:F2} ms (need median <= {MaxMedianMs} ms) -> {(ok ? "PASS" : "FAIL")}");
        return ok ? 0 : 1;
    }
}
