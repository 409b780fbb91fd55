/*
 * Checks the command-line options that choose where play starts: the challenge, the level and the
 * date. Some bad values are refused by the parser and others by DevelopmentStart.Check, which
 * compares them with the shipped content. The last two tests follow accepted options into a world,
 * where they must be applied before or after the scene is built, depending on the option.
 */
using CurveKick.Desktop;
using CurveKick.Engine.Resources;
using CurveKick.Game.Generation;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services;

namespace CurveKick.Desktop.Tests;

/// <summary>Where play starts must exist: an out-of-range start is refused before anything opens.</summary>
public sealed class StartOptionTests
{
    [Fact]
    public void AChallengeMustBeOneOfTheGame()
    {
        int count = GeneratorData.Load(Path.Combine(ContentPaths.DefaultRoot, "generation", GeneratorData.FileName)).challengeStages.Count;
        Assert.True(count > 0);
        // Both edges are tried: with 10 challenges, 9 is the last accepted and 10 the first
        // refused. Parsing succeeds for all four, since the limit depends on content that only
        // Check is given.
        foreach (var (challenge, ok) in new[] { (0, true), (count - 1, true), (count, false), (999, false) })
        {
            var parsed = CommandLine.CreateDefault().Parse(new[] { "--challenge", challenge.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Assert.True(parsed.Ok);
            Assert.Equal(ok, DevelopmentStart.Check(parsed.Options, ContentPaths.DefaultRoot, out var error));
            if (!ok) Assert.Contains($"needs a challenge from 0 to {count - 1} (the game has {count}), not {challenge}", error);
        }
    }

    [Fact]
    public void ALevelBeyondTheHighestIsAUsageError()
    {
        // The largest int is still a readable number, so it is the range that refuses it, already
        // at parsing.
        var parsed = CommandLine.CreateDefault().Parse(new[] { "--level", "2147483647" });
        Assert.False(parsed.Ok);
        Assert.Contains("from 0 to 1000000", parsed.Error);
    }

    [Fact]
    public void TheStartLevelIsWrittenBeforeTheGameScenesManagersWake()
    {
        // Behind the splash the game scene is built while it loads: no statistics manager is awake yet.
        using var world = new World(new WorldOptions { Seed = 1 });
        // BeforeScene is handed no world, so the one it writes to has to be entered first.
        using var entered = world.Enter();
        var parsed = CommandLine.CreateDefault().Parse(new[] { "--level", "40" });

        DevelopmentStart.BeforeScene(parsed.Options);

        Assert.Equal(40, world.Settings.GetInt(StatisticsManager.LAST_COMPLETED_LEVEL, 0));
    }

    [Fact]
    public void TheDateReachesTheFirstLevelOfAGameSceneLoadedBehindTheSplash()
    {
        // As the window starts: the scene is built while it loads, its mission manager not yet awake.
        var data = Directory.CreateTempSubdirectory("curvekick-date-");
        try
        {
            // Declared inside the try, the world is disposed before the finally block deletes its
            // data folder.
            using var world = new World(new WorldOptions { Seed = 1, App = new AppInfo { PersistentDataPath = data.FullName } });
            using var entered = world.Enter();
            var parsed = CommandLine.CreateDefault().Parse(new[] { "--level", "40", "--date", "2027-10-30" });
            world.Scenes.Register("game", game =>
            {
                GameServices.Create(world, game);
                DevelopmentStart.BeforeScene(parsed.Options);
                // The argument is evaluated first, so the scene is built between BeforeScene and
                // AfterScene. The level is thus stored before the managers exist, and the date is
                // applied to a scene that does.
                DevelopmentStart.AfterScene(parsed.Options, GameScene.Build(game));
            });
            SplashScene.Build(world.Scenes.Create(SplashScene.NAME), "game");

            world.Run(5);

            var generator = LevelManager.Instance!.generator!;
            // Assert.All passes on an empty list, so this check keeps the next one from proving
            // nothing.
            Assert.NotEmpty(generator.Stages);
            Assert.All(generator.Stages, stage => Assert.StartsWith("templates/stages/special/", generator.PathOf(stage)));
        }
        finally { data.Delete(true); }
    }
}
