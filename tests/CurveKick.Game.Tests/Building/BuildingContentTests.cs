/*
 * Checks the generator data that a world loads when it is given no content root, instead of the
 * small test folder. One test instantiates the pieces the data names, one compares its ground
 * values with the ball tuning, and one saves broken copies to a temporary file and expects Load to
 * refuse them. The broken copies are made by text editing, with ValueEnd finding where the
 * replaced value stops.
 */
using System.Text.Json;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Tests.Building;

public class BuildingContentTests
{
    [Fact]
    public void The_shipped_pieces_load_and_every_scenery_has_its_end_piece_and_ground_material()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var data = GeneratorData.Load(world);

        foreach (var path in new[] { data.fieldTribunePrefab!, data.lastFieldTribunePrefab! })
            Assert.NotEmpty(world.Resources.Instantiate(path).GetComponentsInChildren<MeshRenderer>());
        foreach (var type in Enum.GetValues<StageType>())
        {
            // Assert.Single fails on none as well as on several, so each scenery must have exactly
            // one ordinary end piece.
            var piece = Assert.Single(data.lastStagesBytType, p => p.type == type && !p.isForSpecialEventStage);
            var look = world.Resources.Instantiate(piece.lastPiece).GetComponentInChildren<MeshRenderer>()!;
            // A plain box has 12 triangles, so a bare box would not pass as an end piece. The path
            // is the message shown on failure.
            Assert.True(look.Mesh!.TriangleCount > 20, piece.lastPiece);
            // The result is dropped, so this step can fail only by throwing. Forest, for example,
            // asks for "materials/ground/forest".
            world.Resources.Load<Material>("materials/ground/" + type.ToString().ToLowerInvariant());
        }
        world.Resources.Instantiate(Assert.Single(data.lastStagesBytType, p => p.isForSpecialEventStage).lastPiece);
        world.Resources.Load<Material>("materials/ground/special");
        Assert.Equal(6, data.challengeStages.Count);
        // The level tests set this to Game, together with TESTPATHS, to force chosen stages, so
        // the data used for play must hold None.
        Assert.Equal(LevelType.None, data.testLevelType);
    }

    [Fact]
    public void The_ground_collider_matches_the_ball_tuning()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        var data = GeneratorData.Load(world);
        // JsonDocument rejects comments by default; skipping them lets the tuning file contain
        // some.
        using var ball = JsonDocument.Parse(world.Resources.LoadText("tuning/ball.json"), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });

        // The curve flight must pass through the ground, and the ball must roll on it as tuned.
        Assert.Equal(ball.RootElement.GetProperty("bezieLayer").GetInt32(), data.groundLayer);
        // Compared without tolerance: the same decimal text parses to the same float, so both
        // files must state the same value.
        Assert.Equal(ball.RootElement.GetProperty("groundFriction").GetSingle(), data.groundFriction);
        Assert.Equal(ball.RootElement.GetProperty("groundBounciness").GetSingle(), data.groundBounciness);
    }

    /// <summary>
    /// Each row gives one JSON member to put into the data and a text that the error message must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("\"groundThickness\": 0", "groundThickness")]
    [InlineData("\"lastStagesBytType\": [ { \"type\": \"Forest\", \"lastPiece\": \"a\" }, { \"type\": \"Forest\", \"lastPiece\": \"b\" } ]", "second entry for Forest")]
    [InlineData("\"challengeStages\": [ { \"paths\": [] } ]", "challengeStages[0].paths")]
    [InlineData("\"testLevelType\": \"Bonus\"", "TESTPATHS")]
    [InlineData("\"TESTPATHS\": [\"field/a\"]", "TESTPATHS[0]")]
    public void Broken_building_data_is_refused_naming_the_field(string json, string named)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        var text = File.ReadAllText(GeneratorData.PathOf(world));
        // The key keeps its quotes and colon, as in "groundThickness":, so it cannot match part of
        // a longer name. The file must have the colon right after the name for the key to be
        // found.
        var key = json[..(json.IndexOf(':') + 1)];
        // Replace the shipped value of the key (or add the key before the last brace).
        int at = text.LastIndexOf(key, StringComparison.Ordinal);
        string edited;
        if (at >= 0)
        {
            int end = ValueEnd(text, at + key.Length);
            edited = text[..at] + json + text[end..];
        }
        else edited = text[..text.LastIndexOf('}')] + "," + json + "}";
        var file = Path.Combine(Path.GetTempPath(), $"generator-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, edited);
        try
        {
            // Assert.Throws wants exactly this type, so a parser's own exception from a badly
            // spliced text would fail the test instead of passing for a refusal.
            var e = Assert.Throws<InvalidDataException>(() => GeneratorData.Load(file));
            Assert.Contains(named, e.Message);
        }
        finally { File.Delete(file); }
    }

    // End of the JSON value starting at or after index i (a number, string, array or object).
    private static int ValueEnd(string text, int i)
    {
        while (char.IsWhiteSpace(text[i])) i++;
        if (text[i] is '[' or '{')
        {
            // Both kinds of bracket share one count, and the value ends where it returns to zero.
            // For [ { } ] it goes 1, 2, 1, 0.
            int depth = 0;
            for (; ; i++)
            {
                if (text[i] is '[' or '{') depth++;
                else if (text[i] is ']' or '}' && --depth == 0) return i + 1;
            }
        }
        // The string is taken to end at the next quote, so it must not contain an escaped one.
        if (text[i] == '"') return text.IndexOf('"', i + 1) + 1;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '.' or '-')) i++;
        // A bare value ends at the first character that cannot belong to it, so "0.8," stops at
        // the comma.
        return i;
    }
}
