/*
 * Feeds broken JSON to the kit and effect loaders and checks that they throw InvalidDataException
 * with a telling message. Write puts the text into a temporary folder, the loader reads it from
 * there by path, and the test looks for a fragment of the expected message. One more test takes a
 * kit that loads but names an unknown effect, and checks that the build fails without leaving
 * objects in the world.
 */
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

/// <summary>Faulty kit and effect files are refused with a message that names the fault.</summary>
public sealed class ContentValidationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case its own folder
    /// and parallel runs can't collide. Dispose removes it with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curvekick-kits-" + Guid.NewGuid().ToString("N"));

    public ContentValidationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The file name matters to the loader: a kit's name has to match it, so callers pass the name
    /// that the JSON is meant to carry.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A valid solid part that replaces the word BLOCK in the cases, so the fault under test lies
    /// elsewhere in the kit.
    /// </summary>
    private const string Block = """{ "name": "b", "shape": "box", "size": [1, 1, 1], "collider": true }""";

    /// <summary>
    /// A row pairs a kit with a fragment its error must contain. Keep one fault to a row, or
    /// another check may fire first and hide the one meant. The last row, for example, is refused
    /// because minOffset x = 1 lies above maxOffset x = 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "k", "obstracleType": "Cone", "parts": [ { "name": "b", "shape": "box", "colider": true } ] }""", "colider")]
    [InlineData("""{ "name": "other", "obstracleType": "Cone", "parts": [ BLOCK ] }""", "the file is")]
    [InlineData("""{ "name": "k", "obstracleType": "Tree", "parts": [] }""", "at least one part")]
    [InlineData("""{ "name": "k", "obstracleType": "Tower", "parts": [ BLOCK ] }""", "obstracleType")]
    [InlineData("""{ "name": "k", "obstracleType": "Cone", "parts": [ { "name": "b", "shape": "box", "size": [1, 0, 1] } ] }""", "size")]
    [InlineData("""{ "name": "k", "obstracleType": "Cone", "parts": [ { "name": "b", "shape": "box", "color": "orange" } ] }""", "colour")]
    [InlineData("""{ "name": "k", "obstracleType": "Cone", "parts": [ { "name": "b", "shape": "box", "collider": true, "breakable": true } ] }""", "breakingObstacle")]
    [InlineData("""{ "name": "k", "obstracleType": "Cone", "breakingObstacle": { "minVelocityForBreak": 3 }, "parts": [ { "name": "b", "shape": "box", "breakable": true } ] }""", "without a solid collider")]
    [InlineData("""{ "name": "k", "obstracleType": "Snowman", "snowMan": { "snowDestroyEffectPrefab": "snow_burst" }, "parts": [ BLOCK ] }""", "breakingObstacle")]
    [InlineData("""{ "name": "k", "obstracleType": "Car", "car": { "speedCoefficient": 100 }, "parts": [ BLOCK ] }""", "wheel")]
    [InlineData("""{ "name": "k", "obstracleType": "ChristmasTree", "christmasTree": { "minVelocityForBreak": 3 }, "parts": [ { "name": "d", "shape": "sphere", "collider": true, "role": "Decoration" } ] }""", "collider or trigger part")]
    [InlineData("""{ "name": "k", "obstracleType": "Hydrant", "hydrant": { "waterEffectPrefab": "water_spray" }, "parts": [ { "name": "b", "shape": "box" } ] }""", "solid collider")]
    [InlineData("""{ "name": "k", "obstracleType": "Gift", "breakingObstacle": { "minVelocityForBreak": 3, "minOffset": [1, 0, 0], "maxOffset": [0, 0, 0] }, "parts": [ { "name": "b", "shape": "box", "collider": true, "breakable": true } ] }""", "minOffset")]
    public void A_faulty_kit_is_refused(string json, string fault)
    {
        // The file is k.json in every case, which is what makes the kit named "other" fail on its
        // name.
        var path = Write("k", json.Replace("BLOCK", Block));
        var e = Assert.Throws<InvalidDataException>(() => KitData.Load(path));
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The numbers are chosen to break one rule at a time: a burst of 200 against a limit of 50, a
    /// burst at 0.8 s in a duration of 0.5 s, a lifetime range running from 1 down to 0.5.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "e", "particles": [ { "bursts": [ { "time": 0, "count": 200 } ], "maxParticles": 50 } ] }""", "maxParticles")]
    [InlineData("""{ "name": "e", "particles": [ { "duration": 0.5, "bursts": [ { "time": 0.8, "count": 5 } ] } ] }""", "within the duration")]
    [InlineData("""{ "name": "e", "particles": [ { "startLifetime": [1, 0.5], "emissionRate": 5 } ] }""", "startLifetime")]
    [InlineData("""{ "name": "e", "particles": [ { "looping": true } ] }""", "emits nothing")]
    [InlineData("""{ "name": "e" }""", "particles or a trail")]
    [InlineData("""{ "name": "e", "trail": { "lifetime": 0 } }""", "lifetime")]
    [InlineData("""{ "name": "e", "particles": [ { "emissionRate": 5, "shape": "Ring" } ] }""", "shape")]
    public void A_faulty_effect_is_refused(string json, string fault)
    {
        var path = Write("e", json);
        var e = Assert.Throws<InvalidDataException>(() => EffectPreset.Load(path));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_kit_naming_a_missing_effect_fails_to_build()
    {
        using var s = new ObstacleScene();
        // Loading succeeds here, as the effect name is looked up only when the kit is built.
        var kit = KitData.Load(Write("k", """{ "name": "k", "obstracleType": "Cone", "collisionEffect": { "effectHandlerPrefab": "no_such_effect" }, "parts": [ BLOCK ] }""".Replace("BLOCK", Block)));
        // Taken just before the build, so the comparison at the end covers only what the failed
        // build made.
        int objects = s.World.ObjectCount;
        var e = Assert.Throws<InvalidDataException>(() => KitBuilder.Build(s.World, kit, s.Effects));
        Assert.Contains("no_such_effect", e.Message);
        Assert.Equal(objects, s.World.ObjectCount); // nothing half-built is left behind
    }
}
