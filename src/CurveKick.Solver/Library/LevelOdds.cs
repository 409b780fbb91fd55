using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services;

namespace CurveKick.Solver.Library;

/// <summary>
/// How likely a person is to complete a level on the first try: the product of its stages' hand
/// figures (a bonus level cannot be lost). The floors a level must not fall below grow looser with
/// the level number: 50 % for levels 1–10, 25 % up to level 100, 15 % beyond, never below 10 %.
/// </summary>
public static class LevelOdds
{
    /// <summary>The least first-try completion level <paramref name="level"/> (1-based, as players count) may have.</summary>
    public static float FloorOf(int level) => level <= 10 ? 0.5f : level <= 100 ? 0.25f : 0.15f;

    /// <summary>No level anywhere may fall below this.</summary>
    public const float ABSOLUTE_FLOOR = 0.1f;

    /// <summary>One level as a player meets it: its 1-based number, its kind and its stages' template paths.</summary>
    public sealed record PlayedLevel(int Level, LevelType Type, bool Special, IReadOnlyList<string> Paths);

    /// <summary>The product of the recorded hand figures of <paramref name="paths"/>; NaN when one has none.</summary>
    public static float FirstTry(IReadOnlyList<string> paths, Func<string, float?> hand)
    {
        float p = 1f;
        foreach (var path in paths)
        {
            if (hand(path) is not { } h) return float.NaN;
            p *= h;
        }
        return p;
    }

    /// <summary>
    /// Plays the game scene headless as a player who wins every stage at once, from level
    /// <paramref name="from"/> (0-based) until <paramref name="count"/> game levels were met, and
    /// returns every level met in order, bonus levels included: the generator composes them exactly
    /// as it does in play. The world's randomness is seeded with <paramref name="seed"/>.
    /// </summary>
    public static List<PlayedLevel> Meet(int from, int count, int seed = 1, string? contentRoot = null)
    {
        // The world keeps its settings in memory: the player's data is not touched.
        using var world = new World(new WorldOptions { Seed = seed, ContentRoot = contentRoot });
        world.Log.MinimumLevel = LogLevel.Error;
        var scene = world.Scenes.Create("game");
        GameServices.Create(world, scene);
        StatisticsManager.Instance.LastCompletedLevel = from;
        var manager = GameScene.Build(scene);
        // No interface: a won level goes straight on to the next, past the end screen and popups.
        if (Game.Ui.Shell.UiManager.Of(world) is { } ui) world.Destroy(ui.GameObject);
        bool won = false;
        void Won(LevelType type) => won = true;
        var met = new List<PlayedLevel>();
        int games = 0;
        void Created(List<Stage> stages)
        {
            int number = StatisticsManager.Instance.LastCompletedLevel + 1;
            met.Add(new PlayedLevel(number, manager.CurrentLevelType, manager.IsSpecialLevel, manager.StagePaths.ToList()));
            if (manager.CurrentLevelType == LevelType.Game) games++;
        }
        LevelManager.OnLevelCreated += Created;
        LevelManager.OnLevelCompleted += Won;
        try
        {
            // The first level is built on the first frame; each won level builds the next.
            world.Tick(0f);
            if (manager.Level is { } level) level.delayForNexStage = 0f;
            while (games < count)
            {
                won = false;
                WinLevel(world, manager, met.Count, met, () => won);
            }
        }
        finally
        {
            LevelManager.OnLevelCreated -= Created;
            LevelManager.OnLevelCompleted -= Won;
        }
        return met;
    }

    /// <summary>Completes every stage of the current level in turn until the next level is built.</summary>
    private static void WinLevel(World world, LevelManager manager, int levelsBefore, List<PlayedLevel> met, Func<bool> won)
    {
        bool claimed = false;
        for (int frame = 0; frame < 6000 && met.Count == levelsBefore; frame++)
        {
            if (won() && !claimed)
            {
                claimed = true;
                manager.ClaimReward(false, false);
                continue;
            }
            var level = manager.Level!;
            var stages = manager.Stages;
            int number = Math.Clamp(manager.CurrentStageNumber, 0, Math.Max(0, stages.Count - 1));
            if (stages.Count > 0 && !level.IsStageCompleted && stages[number] is { IsDestroyed: false } stage && !stage.IsStageEnd)
                stage.StageCompleted();
            world.Tick(1f / 60f);
        }
        if (met.Count == levelsBefore) throw new InvalidOperationException($"Level {StatisticsManager.Instance.LastCompletedLevel + 1} did not end when its stages were won.");
    }

    /// <summary>
    /// The worst level each band of infinity levels can draw, for each scenery it cycles through: at
    /// every stage position the complexity of least figure that has weight, and its least template.
    /// </summary>
    public static List<(GenerationLevelInfo Band, StageType Type, float FirstTry, List<string> Paths)> WorstDraws(GeneratorData data, Func<string, float?> hand)
    {
        var result = new List<(GenerationLevelInfo, StageType, float, List<string>)>();
        foreach (var band in data.generationLevelInfos)
        {
            foreach (var type in band.stagesTypes.Distinct())
            {
                var paths = new List<string>();
                float p = 1f;
                foreach (var position in band.generationLevelInfos)
                {
                    string? worst = null;
                    float least = float.PositiveInfinity;
                    foreach (var (weight, lists) in new[] { (position.easyStageWeight, data.easyLevelsPaths), (position.mediumStageWeight, data.mediumLevelsPaths), (position.hardStageWeight, data.hardLevelsPaths) })
                    {
                        if (weight <= 0) continue;
                        foreach (var path in Generator.GetStagesPathsByType(lists, type)?.paths ?? [])
                        {
                            float h = hand(path) ?? float.NaN;
                            if (float.IsNaN(h) || h < least) { least = float.IsNaN(h) ? float.NegativeInfinity : h; worst = path; }
                        }
                    }
                    if (worst == null) continue;
                    paths.Add(worst);
                    p *= float.IsNegativeInfinity(least) ? float.NaN : least;
                }
                result.Add((band, type, p, paths));
            }
        }
        return result;
    }
}
