/*
 * Checks that the kit loaders refuse a malformed JSON file with an error naming it, and that a
 * goal file may leave its key anchor null. Each test writes a KitVariant, a changed temporary copy
 * of a shipped file, and loads it by path, so the shipped file stays untouched. The copy exists
 * until the variant is disposed.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Stages;

public class KitDataTests
{
    [Theory]
    [InlineData(GoalKitData.FileName, "triggerStart", "1.6")] // behind the back of the net
    [InlineData(GoalKitData.FileName, "width", null)] // missing
    [InlineData(GoalKitData.FileName, "widht", "5")] // misspelt key
    [InlineData(GoalKitData.FileName, "bigEffectAnchors", "[[0, 1]]")]
    [InlineData(CoinKitData.FileName, "addedCoinsCount", "-1")]
    [InlineData(CoinKitData.FileName, "color", "\"gold\"")]
    [InlineData(GameKeyKitData.FileName, "bowTube", "0.2")] // thicker than the bow
    [InlineData(GameKeyKitData.FileName, "idleEffect", "null")]
    public void Kit_files_with_a_bad_value_are_refused(string file, string key, string? json)
    {
        // A C# null removes the key, while the text "null" keeps the key with a JSON null. Setting
        // "widht" leaves the real "width" in place, so that case rests on the unknown key alone.
        using var variant = new KitVariant(file, node => { if (json == null) node.Remove(key); else node[key] = JsonNode.Parse(json); });
        // Each arm returns a delegate, so the load runs inside Assert.Throws.
        Action load = file switch
        {
            GoalKitData.FileName => () => GoalKitData.Load(variant.Path),
            CoinKitData.FileName => () => CoinKitData.Load(variant.Path),
            _ => () => GameKeyKitData.Load(variant.Path),
        };

        var error = Assert.Throws<InvalidDataException>(load);
        Assert.Contains(variant.Path, error.Message);
    }

    [Fact]
    public void Goal_file_without_a_key_anchor_builds_a_goal_that_takes_no_key()
    {
        using var variant = new KitVariant(GoalKitData.FileName, node => node["keyAnchor"] = null);
        var kit = GoalKitData.Load(variant.Path);
        using var w = new StageWorld();

        var stage = w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) }, goalKit: kit);

        Assert.Null(stage.footballGoals[0].KeyTransform);
        Assert.False(stage.IsGameKeyAvailable);
    }

    /// <summary>A temporary copy of a shipped kit file with one change.</summary>
    private sealed class KitVariant : IDisposable
    {
        public KitVariant(string file, Action<JsonObject> change)
        {
            var text = File.ReadAllText(System.IO.Path.Combine(ContentPaths.DefaultRoot, KitFiles.Folder, file));
            // Comments must be skipped explicitly, since the parser rejects them by default.
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
            change(node);
            // System.IO.Path is written in full because the Path property hides the class name
            // here.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"curvekick-kit-{Guid.NewGuid():N}.json");
            File.WriteAllText(Path, node.ToJsonString());
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
