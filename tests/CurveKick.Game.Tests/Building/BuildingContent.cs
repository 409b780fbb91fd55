/*
 * Writes a temporary content folder of JSON templates, meshes and materials, and hands out the
 * paths and lengths that tests check their results against. The Stages table drives both sides:
 * Write turns each row into a template file, and LengthOf reads the same row back. The first read
 * of Root runs Write, and later reads get the same folder, so worlds built over it share its
 * files. P gives a stage's stored path, and it must agree with the place where Write puts that
 * stage.
 */
using System.Globalization;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Tests.Building;

/// <summary>
/// A small content folder written once per test run: stage templates of known lengths (a ground
/// plane 20 wide, the ball's spot, one goal with a key anchor unless told otherwise), a game key,
/// tribune and end pieces with names that tell them apart, and ground materials.
/// </summary>
internal static class BuildingContent
{
    /// <summary>Stage templates by resource name: scenery, length along z, key anchor, special event, stage class.</summary>
    public static readonly (string Name, StageType Type, float Length, bool Key, bool Special, string Class)[] Stages =
    [
        ("field/a", StageType.Field, 30f, true, false, "Stage"),
        ("field/b", StageType.Field, 20f, true, false, "Stage"),
        ("field/c", StageType.Field, 25f, false, false, "Stage"),
        ("field/d", StageType.Field, 30f, true, false, "Stage"),
        ("field/e", StageType.Field, 30f, true, false, "Stage"),
        ("field/bonus", StageType.Field, 30f, false, false, "BonusStage"),
        ("forest/a", StageType.Forest, 20f, true, false, "Stage"),
        ("forest/b", StageType.Forest, 40f, true, false, "Stage"),
        ("forest/c", StageType.Forest, 20f, true, false, "Stage"),
        ("forest/d", StageType.Forest, 20f, true, false, "Stage"),
        ("forest/bonus", StageType.Forest, 30f, false, false, "BonusStage"),
        ("special/a", StageType.Field, 30f, true, true, "Stage"),
        ("challenge/one", StageType.Field, 30f, false, false, "Stage"),
        ("challenge/two", StageType.Forest, 20f, false, false, "Stage"),
    ];

    /// <summary>
    /// These paths carry no extension because Write appends ".json" when it creates the files.
    /// Paths from P already include theirs.
    /// </summary>
    public const string KeyTemplate = "templates/test/key";
    public const string Tribune = "templates/test/tribune";
    public const string LastTribune = "templates/test/tribune_last";
    public const string FieldEnd = "templates/test/end_field";
    public const string ForestEnd = "templates/test/end_forest";
    public const string SpecialEnd = "templates/test/end_special";

    /// <summary>
    /// Lazy runs Write at most once. If Write throws, the exception is kept and rethrown on later
    /// reads of Root, so one failed write fails the tests that need the folder.
    /// </summary>
    private static readonly Lazy<string> root = new(Write);

    /// <summary>The folder, written on first use.</summary>
    public static string Root => root.Value;

    /// <summary>The stored path of a template by its resource name: "field/a" → "templates/stages/field/a.t.json".</summary>
    public static string P(string name) => Generator.TEMPLATE_FOLDER + name + Generator.TEMPLATE_EXTENSION;

    /// <summary>
    /// An unknown name gives 0 instead of an exception, because Array.Find returns a default tuple
    /// when nothing matches.
    /// </summary>
    public static float LengthOf(string name) => Array.Find(Stages, s => s.Name == name).Length;

    private static string Write()
    {
        // The process id keeps test processes that run at the same time out of each other's
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "curvekick-building-" + Environment.ProcessId);
        // Process ids are reused, so a folder left by an earlier run may be in the way. It is
        // removed first so that no old template can be loaded by mistake.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        void File(string path, string text)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The local function hides the File class, so the class needs its full name here.
            System.IO.File.WriteAllText(full, text);
        }

        File("content.json", "{ \"name\": \"building tests\", \"version\": 1 }");
        File("materials/ground_field.json", "{ \"color\": \"#4CB648\" }");
        File("materials/ground_forest.json", "{ \"color\": \"#2E7D32\" }");
        // Stages of equal length share one mesh, so the table yields four files, for lengths 30,
        // 20, 25 and 40. Without Distinct the same file would be written again for each stage.
        foreach (var length in Stages.Select(s => s.Length).Distinct())
            File($"meshes/plane_{F(length)}.mesh.json", $"{{ \"parts\": [ {{ \"shape\": \"Plane\", \"size\": [20, 0, {F(length)}], \"detail\": 2 }} ] }}");

        foreach (var (name, type, length, key, special, cls) in Stages)
        {
            var material = type == StageType.Forest ? "ground_forest" : "ground_field";
            // The goal stands 4 before the far end, at z 26 for a stage of length 30. Only key
            // stages get the KeyAnchor child and the reference to it; the others leave
            // keyTransform out.
            var goal = key
                ? $"{{ \"name\": \"Goal\", \"position\": [0, 0, {F(length - 4)}], \"components\": [ {{ \"type\": \"FootballGoal\", \"keyTransform\": {{ \"ref\": \"Goal/KeyAnchor\" }} }} ], \"children\": [ {{ \"name\": \"KeyAnchor\", \"position\": [0, 2, 0], \"scale\": [2, 2, 2] }} ] }}"
                : $"{{ \"name\": \"Goal\", \"position\": [0, 0, {F(length - 4)}], \"components\": [ {{ \"type\": \"FootballGoal\" }} ] }}";
            // In this raw string double braces insert a value and single braces are plain JSON.
            // The plane sits at half the length, z 15 for length 30, so it runs from the stage's
            // origin to z 30, where the next stage begins.
            File($"templates/stages/{name}.t.json", $$"""
            {
              "name": "{{name.Replace('/', '_')}}",
              "components": [ {
                "type": "{{cls}}",
                "stageType": "{{type}}",
                "isForSpecialEventStage": {{(special ? "true" : "false")}},
                "planeRenderer": { "ref": "Plane" },
                "planeMesh": { "ref": "Plane" },
                "planeMat": { "asset": "materials/{{material}}" },
                "ballPositionTransform": { "ref": "BallPosition" },
                "footballGoals": [ { "ref": "Goal" } ]
              } ],
              "children": [
                { "name": "Plane", "position": [0, 0, {{F(length / 2)}}], "components": [ { "type": "MeshRenderer", "mesh": { "asset": "meshes/plane_{{F(length)}}" } } ] },
                { "name": "BallPosition", "position": [0, 0.25, 3] },
                {{goal}}
              ]
            }
            """);
        }

        File(KeyTemplate + ".json", """{ "name": "GameKey", "components": [ { "type": "GameKey" }, { "type": "SphereCollider", "radius": 0.6, "isTrigger": true } ] }""");
        // Each piece is named after the last part of its path, such as "tribune_last". The level
        // tests compare these names, so renaming a path changes what they must expect.
        foreach (var piece in new[] { Tribune, LastTribune, FieldEnd, ForestEnd, SpecialEnd })
            File(piece + ".json", $"{{ \"name\": \"{piece[(piece.LastIndexOf('/') + 1)..]}\" }}");
        return dir;
    }

    /// <summary>
    /// Invariant formatting keeps the JSON valid where the machine's culture writes a decimal
    /// comma. It also gives a mesh file and the stage that refers to it the same text.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
