using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Actors;
using CurveKick.Game.Generation;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services;

namespace CurveKick.Bench;

/// <summary>One level the frame bench plays: how the game is started on it and what it holds.</summary>
public sealed record FrameCase(string Name, int Level, int? Challenge, DateOnly? Date, StageType Reached,
    LevelType Type, IReadOnlyList<string> Paths, int Renderers, int Triangles, int Humans, int Colliders)
{
    /// <summary>The game's options that start it there (the data directory and the seed are added by the bench).</summary>
    public IEnumerable<string> Arguments()
    {
        yield return "--level"; yield return Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Challenge is int c) { yield return "--challenge"; yield return c.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        if (Date is DateOnly d) { yield return "--date"; yield return d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture); }
    }
}

/// <summary>
/// Finds the heaviest levels without a window: starts the game headless exactly as the window does
/// (same seed, same start-up, the player's store holding the level and the scenery reached) and counts
/// what the first built level puts on the field.
/// </summary>
public static class FrameSurvey
{
    private const float Frame = 1f / 60f;

    /// <summary>The level the game builds first when started with these settings.</summary>
    public static FrameCase Build(string name, int seed, int level, StageType reached, int? challenge = null, DateOnly? date = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Generator.LAST_STAGE_TYPE_NUMBER, (int)reached);
        var data = Path.Combine(Path.GetTempPath(), $"curvekick-survey-{Environment.ProcessId}");
        using var world = new World(new WorldOptions { Seed = seed, Settings = store, App = new AppInfo { PersistentDataPath = data } });
        using var entered = world.Enter();
        var scene = world.Scenes.Create("game");
        GameServices.Create(world, scene);
        StatisticsManager.Instance.LastCompletedLevel = level;
        if (challenge is int c) Settings.Store.SetInt(LevelManager.LAST_COMPLETED_CHALLENGE, c);
        var manager = GameScene.Build(scene);
        if (challenge != null) manager.startWithChallenge = true;
        if (date is DateOnly day && MissionManager.Instance is { } missions)
            missions.Clock = () => day.ToDateTime(TimeOnly.FromDateTime(DateTime.Now));
        world.Tick(0f);
        world.Tick(Frame);
        world.Tick(Frame);

        var paths = new List<string>();
        int renderers = 0, triangles = 0, humans = 0, colliders = 0;
        if (manager.generator is { } generator)
            foreach (var stage in generator.Stages)
                if (generator.PathOf(stage) is { } path) paths.Add(path);
        foreach (var go in world.AllObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var component in go.Components)
            {
                if (component is MeshRenderer { Enabled: true, Visible: true, Mesh: { } mesh })
                {
                    renderers++;
                    triangles += mesh.TriangleCount;
                }
                else if (component is Enemy) humans++;
                else if (component is Collider { Enabled: true }) colliders++;
            }
        }
        var type = manager.CurrentLevelType;
        return new FrameCase(name, level, challenge, date, reached, type, paths, renderers, triangles, humans, colliders);
    }

    /// <summary>The scenery of level <paramref name="level"/> as the generator's bands give it (levels past the pre-built ones).</summary>
    public static StageType SceneryOf(Generator generator, int level) =>
        Generator.GetStageTypeForInfinityLevels(generator.generationLevelInfos[generator.GetGenerateListNumber(level)], level);

    /// <summary>
    /// The generated game level of <paramref name="from"/>…<paramref name="to"/> (for <paramref name="seed"/>, each
    /// played from its own scenery) that scores highest by <paramref name="weight"/>.
    /// </summary>
    public static FrameCase Heaviest(int seed, int from, int to, Func<FrameCase, double> weight, string name = "level")
    {
        var (generator, world) = LoadGenerator();
        var sceneries = new List<(int Level, StageType Scenery)>();
        for (int n = from; n <= to; n++) sceneries.Add((n, SceneryOf(generator, n)));
        world.Dispose();
        FrameCase? best = null;
        foreach (var (n, scenery) in sceneries)
        {
            var c = Build(name, seed, n, scenery);
            if (c.Paths.Count > 0 && (best == null || weight(c) > weight(best))) best = c;
        }
        return best ?? throw new InvalidOperationException($"no level of {from}-{to} could be built");
    }

    /// <summary>A generator loaded from the game's data, to ask about bands and lists.</summary>
    public static (Generator Generator, World World) LoadGenerator()
    {
        var world = new World(new WorldOptions { Seed = 1, App = new AppInfo { PersistentDataPath = Path.GetTempPath() } });
        world.MakeCurrent();
        var scene = world.Scenes.Create("game");
        GameServices.Create(world, scene);
        var manager = GameScene.Build(scene);
        return (manager.generator!, world);
    }
}
