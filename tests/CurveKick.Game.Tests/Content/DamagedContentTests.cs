using CurveKick.Desktop;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Services.ContentCheck;

namespace CurveKick.Game.Tests.Content;

/// <summary>
/// A damaged content file is reported with its file and place; the essential ones stop the start,
/// a stage template or the generator's data give way to the fixed level list, and the player is told.
/// </summary>
public sealed class DamagedContentTests
{
    [Fact]
    public void TheShippedContentPassesTheCheck()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, CheckContentCommand.Run(ContentPaths.DefaultRoot, output, error));
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no problems", line);
        Assert.Contains("stage template", line);
        Assert.Empty(error.ToString());
    }

    [Theory]
    [InlineData(DamagedContent.Template, "line ", false)]
    [InlineData(DamagedContent.Ball, "line 4 ($.speed)", true)]
    [InlineData(DamagedContent.Generator, "mapNextLevelsCount", false)]
    [InlineData(DamagedContent.Levels, "line ", true)]
    [InlineData(DamagedContent.Clip, "run_up_kick", true)]
    public void EachDamagedFileIsReportedOnceAndOnlyTheEssentialOnesStopTheStart(string damaged, string said, bool stopsTheStart)
    {
        using var content = new DamagedContent(damaged);
        var output = new StringWriter();
        Assert.Equal(1, CheckContentCommand.Run(content.Root, output, new StringWriter()));
        // The file itself, or (a deleted clip) the controller that names it; nothing built from it is listed again.
        var problem = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var file = damaged == DamagedContent.Clip ? "animations/footballer.controller.json" : damaged;
        Assert.StartsWith($"content/{file}: ", problem);
        Assert.Contains(said, problem);

        var startProblems = StartupContent.Check(content.Root);
        Assert.Equal(stopsTheStart, startProblems.Count > 0);
        var reason = new StringWriter();
        Assert.Equal(!stopsTheStart, StartupContent.Report(startProblems, reason));
        if (stopsTheStart) Assert.Contains($"content/{file}", reason.ToString());
    }

    [Fact]
    public void ADamagedStageTemplateIsPlayedAroundAndThePlayerIsTold()
    {
        using var content = new DamagedContent(DamagedContent.Template);
        using var game = new Game(content.Root);
        // Level 1 of the generator and of the fixed list both start with the damaged template: the
        // fixed list's level is played without it.
        Assert.True(game.Manager.IsFallbackLevel);
        Assert.DoesNotContain(DamagedContent.Template, game.Manager.StagePaths);
        Assert.NotEmpty(game.Manager.Stages);
        var notice = game.Notice(LevelManager.CONTENT_NOTICE);
        Assert.Contains("content/" + DamagedContent.Template, notice);
    }

    [Fact]
    public void ADamagedGeneratorFileLeavesTheFixedLevelsToPlay()
    {
        using var content = new DamagedContent(DamagedContent.Generator);
        using var game = new Game(content.Root);
        Assert.Null(game.Manager.generator);
        Assert.True(game.Manager.IsFallbackLevel);
        Assert.Equal(3, game.Manager.Stages.Count);
        Assert.Contains("generator.json", game.Notice(GameScene.GENERATOR_NOTICE));

        // Challenges need the generator: the ordinary level is played instead, nothing breaks.
        Assert.False(game.Manager.StartChallenge());
        Assert.NotEmpty(game.Manager.Stages);
    }

    [Fact]
    public void WithNoLevelThatCanBeBuiltTheEmptyFieldSaysWhy()
    {
        using var content = new DamagedContent(DamagedContent.AllStages);
        using var game = new Game(content.Root);
        Assert.Empty(game.Manager.Stages);
        Assert.StartsWith("No level can be played", game.Notice(LevelManager.CONTENT_NOTICE));
    }

    /// <summary>The game scene on a content folder, as the window builds it.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string contentRoot)
        {
            Settings.Store = new MemorySettingsStore();
            World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, ContentRoot = contentRoot });
            var scene = World.Scenes.Create("game");
            GameServices.Create(World, scene);
            Manager = GameScene.Build(scene);
            World.Tick(0f);
        }

        public World World { get; }
        public LevelManager Manager { get; }

        public string Notice(string key)
        {
            var notices = PlayerNotices.For(World);
            for (int i = 0; i < notices.Visible(); i++)
                if (notices[i].Key == key) return notices[i].Text;
            throw new Xunit.Sdk.XunitException($"no notice '{key}'");
        }

        public void Dispose()
        {
            World.Dispose();
            Settings.Store = new MemorySettingsStore();
        }
    }
}
