using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Content;

/// <summary>
/// A damaged stage template or generator file gives way to the fixed level list, and the player is
/// told. (How the content check reports each damaged file is in the desktop's tests.)
/// </summary>
public sealed class DamagedContentTests
{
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

    /// <summary>The game scene on a content folder, as the window builds it, and the notices the player sees.</summary>
    private sealed class Game(string contentRoot) : IDisposable
    {
        private readonly GameSceneWorld _scene = new(contentRoot: contentRoot);

        public LevelManager Manager => _scene.Manager;

        public string Notice(string key)
        {
            var notices = PlayerNotices.For(_scene.World);
            for (int i = 0; i < notices.Visible(); i++)
                if (notices[i].Key == key) return notices[i].Text;
            throw new Xunit.Sdk.XunitException($"no notice '{key}'");
        }

        public void Dispose() => _scene.Dispose();
    }
}
