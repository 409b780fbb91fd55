/*
 * Times how long the generator takes to build a level once its stage templates are loaded.
 * WriteContent makes a temporary content folder, Data points the generator at the templates in it,
 * and Run then repeats one round: reset, wait for the preload, timed build, check, completion.
 * Waiting and completion stay outside the stopwatch. Spread turns the samples into the figures
 * that are printed, and the folder is deleted at the end even when a build throws.
 */
using System.Diagnostics;
using System.Globalization;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Platform;

namespace CurveKick.Bench;

/// <summary>
/// Building a three-stage level whose templates were preloaded: instantiating the stages (a ground
/// plane, a goal with a key anchor and 24 obstacles with colliders each), the merged ground and its
/// collider, tribunes and the end piece from the shipped content, the key, storing the level and
/// starting the next preload. Median time per build.
/// </summary>
public static class BuildBench
{
    /// <summary>
    /// Compared with the median alone; the 90th percentile is printed but does not decide the
    /// result.
    /// </summary>
    public const double MaxMedianMs = 5.0;
    private const int Obstacles = 24;
    private const int Builds = 60;

    public static int Run()
    {
        var root = WriteContent();
        try
        {
            using var world = new World(new WorldOptions { Seed = 1, ContentRoot = root });
            var scene = world.Scenes.Create("bench");
            var manager = new GameObject(world, "LevelManager", scene).AddComponent<LevelManager>();
            manager.gameKeyPrefab = world.Resources.Load<GameKey>("templates/bench/key");
            var go = new GameObject(world, "Generator", scene);
            // The object stays inactive until Data has been applied, so the generator is not
            // activated with empty settings.
            go.SetActive(false);
            var generator = go.AddComponent<Generator>();
            Data().Apply(generator);
            go.SetActive(true);

            // Room for every sample is reserved up front, because Add runs before the second
            // reading of the allocation counter and a growing list would be counted as part of the
            // build.
            var times = new List<double>(Builds);
            long allocated = 0;
            for (int level = 0; level < Builds + 5; level++)
            {
                generator.ResetGenerator();
                world.Tick(1f / 60f);
                // Must come before the stopwatch starts, or loading templates would be timed as
                // building.
                WaitForPreload(world, generator);
                // The counter covers the current thread only, so what other threads allocate is
                // not in the KB figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                generator.GenerateAndInstantiateLevel(level, out _);
                sw.Stop();
                if (level >= 5) // the first builds warm up copy plans and the loaders
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                // Stops the bench when a level is incomplete, since a build that did less work
                // would pass as a fast sample.
                if (generator.Stages.Count != 3 || generator.GroundRenderer.Mesh == null)
                    throw new InvalidOperationException($"level {level} was not built");
                generator.LevelCompleted(LevelType.Game);
                world.Tick(1f / 60f);
            }
            var (median, p90, _) = Spread(times);
            bool ok = median <= MaxMedianMs;
            // A stage has six objects besides its obstacles: the root, Plane, BallPosition, Goal,
            // KeyAnchor and Trigger. With 24 obstacles that makes 30, and 90 for three stages.
            Console.WriteLine($"build: level of 3 preloaded stages ({3 * (Obstacles + 6)} objects) with ground, tribunes and end piece: " +
                              $"median {median:F2} ms, p90 {p90:F2} ms (need <= {MaxMedianMs} ms), " +
                              $"{allocated / 1024.0 / times.Count:F0} KB per build -> {(ok ? "PASS" : "FAIL")}");
            return ok ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so that
            // cleaning up does not hide the bench's result or an earlier exception.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Median, 90th percentile and largest of build times (sorts them).</summary>
    internal static (double Median, double P90, double Max) Spread(List<double> times)
    {
        // The list must not be empty. With 60 samples the median is index 30, the upper of the two
        // middle values, and the 90th percentile is index 54.
        times.Sort();
        return (times[times.Count / 2], times[times.Count * 9 / 10], times[^1]);
    }

    /// <summary>Runs frames until the generator's background preload has filled every slot.</summary>
    internal static void WaitForPreload(World world, Generator generator)
    {
        for (int i = 0; i < 2000; i++)
        {
            // A null or empty slot array counts as finished, so the caller does not wait when
            // nothing is being preloaded.
            if (generator.nextGeneratedStagesPrefabs is not { } slots || Array.TrueForAll(slots, s => s != null)) return;
            world.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        // Reached after 2000 ticks with a sleep of at least about a millisecond each; throwing
        // keeps a half-loaded level from being measured.
        throw new TimeoutException("the preload did not complete");
    }

    private static readonly string[] Names = ["s1", "s2", "s3", "s4", "s5", "s6"];

    /// <summary>
    /// Has to give the same path that WriteContent writes for the name, extension included, or the
    /// generator's paths lead to no file.
    /// </summary>
    private static string P(string name) => $"templates/stages/field/{name}.t.json";

    private static GeneratorData Data()
    {
        var all = Names.Select(P).ToList();
        // One list serves all difficulties and the bonus stages, so whichever the generator draws
        // from, the stage it gets has the same content.
        var byType = new List<StagesPathsByType> { new() { type = StageType.Field, paths = all } };
        // Both pregenerated entries (s1 to s3, s2 to s4) and the generation info describe three
        // stages; Run throws if a level has another number, so these change together with its
        // check.
        return new GeneratorData
        {
            levelsCountInSpecialEvent = 5,
            mapPreviousLevelsCount = 3,
            mapNextLevelsCount = 3,
            prefabPaths = byType,
            easyLevelsPaths = byType,
            mediumLevelsPaths = byType,
            hardLevelsPaths = byType,
            bonusStagesPaths = byType,
            pregeneratedStages = Enumerable.Range(0, 2).Select(i => new PregeneratedStages { levelPaths = [all[i], all[i + 1], all[i + 2]] }).ToList(),
            generationLevelInfos =
            [
                new GenerationLevelInfo
                {
                    fromNumber = 2, toNumber = 100000, stagesTypes = [StageType.Field],
                    generationLevelInfos = Enumerable.Range(0, 3).Select(_ => new GenerationStageInfo { easyStageWeight = 1 }).ToList(),
                },
            ],
            minLevelNumberForKeys = 0,
            minGamesCountForKey = 0,
            fieldTribunePrefab = "templates/pieces/field/tribune",
            lastFieldTribunePrefab = "templates/pieces/field/tribune_last",
            lastStagesBytType = [new LastStageBytType { type = StageType.Field, lastPiece = "templates/pieces/field/end" }],
            groundLayer = 8,
        };
    }

    /// <summary>A content folder with the bench's stage templates and the shipped pieces, meshes and materials.</summary>
    private static string WriteContent()
    {
        // The process id keeps benches running at the same time apart. A folder left by an earlier
        // process with the same id is removed first, because CopyTree fails on files that already
        // exist.
        var dir = Path.Combine(Path.GetTempPath(), "curvekick-buildbench-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var shipped = ContentPaths.DefaultRoot;
        foreach (var folder in new[] { "templates/pieces", "meshes", "materials" })
            CopyTree(Path.Combine(shipped, folder), Path.Combine(dir, folder));
        File.WriteAllText(Path.Combine(dir, "content.json"), "{ \"name\": \"build bench\", \"version\": 1 }");
        Write(dir, "meshes/bench_plane.mesh.json", "{ \"parts\": [ { \"shape\": \"Plane\", \"size\": [24, 0, 30], \"detail\": 6, \"color\": \"#FFFFFF\", \"color2\": \"#E8F0E8\" } ] }");
        Write(dir, "meshes/bench_block.mesh.json", "{ \"parts\": [ { \"shape\": \"Box\", \"size\": [1, 1, 1] } ] }");
        Write(dir, "templates/bench/key.json", "{ \"name\": \"GameKey\", \"components\": [ { \"type\": \"GameKey\" }, { \"type\": \"SphereCollider\", \"radius\": 0.6, \"isTrigger\": true } ] }");
        // Lays the obstacles out in six columns and four rows: x goes from -9 to 9 in steps of
        // 3.6, z is 4, 9, 14 or 19, all in front of the goal at 27. Obstacle 7 is in column 1, row
        // 1, at x -5.4 and z 9.
        var obstacles = string.Join(",\n", Enumerable.Range(0, Obstacles).Select(i =>
            $"{{ \"name\": \"Obstacle{i}\", \"position\": [{F(-9 + i % 6 * 3.6f)}, 0.5, {F(4 + i / 6 * 5f)}], \"components\": [ " +
            "{ \"type\": \"MeshRenderer\", \"mesh\": { \"asset\": \"meshes/bench_block\" } }, { \"type\": \"BoxCollider\", \"size\": [1, 1, 1] } ] }"));
        // The six templates differ in nothing but their name, so the choice of stages does not
        // change the work. In this raw string double braces insert a value and single ones are
        // plain JSON.
        foreach (var name in Names)
            Write(dir, $"templates/stages/field/{name}.t.json", $$"""
            {
              "name": "{{name}}",
              "components": [ {
                "type": "Stage", "stageType": "Field",
                "planeRenderer": { "ref": "Plane" }, "planeMesh": { "ref": "Plane" },
                "planeMat": { "asset": "materials/ground/field" },
                "ballPositionTransform": { "ref": "BallPosition" },
                "footballGoals": [ { "ref": "Goal" } ]
              } ],
              "children": [
                { "name": "Plane", "position": [0, 0, 15], "components": [ { "type": "MeshRenderer", "mesh": { "asset": "meshes/bench_plane" } } ] },
                { "name": "BallPosition", "position": [0, 0.25, 2] },
                { "name": "Goal", "position": [0, 0, 27], "components": [ { "type": "FootballGoal", "keyTransform": { "ref": "Goal/KeyAnchor" } } ],
                  "children": [ { "name": "KeyAnchor", "position": [0, 1.8, 0.3] }, { "name": "Trigger", "components": [ { "type": "BoxCollider", "size": [5, 2, 1], "isTrigger": true } ] } ] },
                {{obstacles}}
              ]
            }
            """);
        return dir;
    }

    private static void Write(string dir, string path, string text)
    {
        var full = Path.Combine(dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static void CopyTree(string from, string to)
    {
        // Goes through files, not folders, so an empty folder is not copied.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The decimal separator must be a point: under a culture that writes a comma, -5.4 would
    /// become two numbers in the JSON position array.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
