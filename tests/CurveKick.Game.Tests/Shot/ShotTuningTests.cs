/*
 * Checks that the shipped shot and camera values give the intended feel in a live scene, and that
 * damaged tuning files are refused with an InvalidDataException naming the file. The feel tests
 * load tuning through the scene's world, apply it to components, play scripted drags through
 * ShippedDrag and measure the resulting curve or its projection on screen. The refusal tests load
 * by path a temporary file, for shots and balls a shipped file with one key changed. The last test
 * gives a world its own content folder and shows that loading stays inside it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class ShotTuningTests
{
    private static readonly Vector2 Begin = new(0.3f, 0.4f);

    /// <summary>
    /// Plays one whole drag from Begin and returns the curve of the shot it released. Several drags
    /// share one scene, so the newest entry in Shots is the one read; a drag too short to shoot
    /// must also leave an entry, with Available false.
    /// </summary>
    private static BezieCurve ShippedDrag(ShotScene s, Vector2 drag, out bool available)
    {
        s.BeginDrag(Begin);
        s.DragTo(Begin + drag);
        s.Release(Begin + drag);
        var shot = s.Shots[^1];
        available = shot.Available;
        return shot.Curve;
    }

    [Fact]
    public void Shipped_values_bend_a_full_sideways_drag_and_keep_a_short_one_straight_and_soft()
    {
        using var s = new ShotScene();
        var tuning = ShotTuning.Load(s.World);
        var input = s.Add<BezieControll>("Input", tuning.Apply);
        // Copied before the first drag, so the baseline for the comparisons below stays
        // independent of what dragging does to the control's curve.
        var preset = input.StartBezieCurve.Copy();

        var sideways = ShippedDrag(s, new Vector2(tuning.maxXOffset, 0f), out var ok);
        Assert.True(ok);
        // Bent wide enough to pass a defender 8 units ahead, and long enough to reach a goal 25 away.
        Assert.InRange(preset.offsetForSecond.X - sideways.offsetForSecond.X, 4f, 6f);
        Assert.InRange(sideways.offsetForThird.Z, 25.5f, 30f);

        var mirrored = ShippedDrag(s, new Vector2(-tuning.maxXOffset, 0f), out _);
        // The two bends must mirror each other around the preset, not around zero. With a preset X
        // of 0.5 and a bend of 5, sideways is -4.5 and mirrored is 5.5, and 5.5 - 2 * 0.5 equals
        // 4.5.
        Assert.Equal(-sideways.offsetForSecond.X, mirrored.offsetForSecond.X - 2 * preset.offsetForSecond.X, 3);

        var power = ShippedDrag(s, new Vector2(0f, tuning.maxYOffset), out _);
        Assert.InRange(power.offsetForThird.Z, 20f, 30f);
        // A purely vertical drag adds length only, so the sideways offset has to stay at the
        // preset.
        Assert.Equal(preset.offsetForSecond.X, power.offsetForSecond.X, 3);

        // One and a half times minOffset is just past the threshold: the shot counts, but bends by
        // at most 0.5 and gains at most 3 units of length.
        var soft = ShippedDrag(s, new Vector2(tuning.minOffset * 1.5f, 0f), out ok);
        Assert.True(ok);
        Assert.InRange(MathF.Abs(soft.offsetForSecond.X - preset.offsetForSecond.X), 0f, 0.5f);
        Assert.InRange(soft.offsetForThird.Z, preset.offsetForThird.Z, preset.offsetForThird.Z + 3f);

        // Half of minOffset falls below the threshold. Only availability matters here, so the
        // curve is dropped.
        ShippedDrag(s, new Vector2(tuning.minOffset * 0.5f, 0f), out ok);
        Assert.False(ok);
    }

    [Fact]
    public void Shipped_camera_frames_the_shot_and_the_aim_circles_read_at_phone_size()
    {
        using var s = new ShotScene();
        var cameraObject = new GameObject(s.World, "Camera", s.Scene);
        var view = cameraObject.AddComponent<Camera>();
        var follower = cameraObject.AddComponent<CameraFollower>();
        CameraTuning.Load(s.World).Apply(follower);
        var shot = ShotTuning.Load(s.World);
        s.Add<BezieControll>("Input", shot.Apply);
        var aim = s.Add<Aim>("Aim", shot.aim.Apply);

        var ball = s.AddBall(new Vector3(0f, 0.11f, 0f));
        Level.RaiseBallCreated(ball);
        aim.SetBallTransform(ball.Transform);
        s.CreateLevel(LevelType.Game);

        var curve = ShippedDrag(s, new Vector2(shot.maxXOffset, 0f), out _);
        // The aim is handed the released shot's curve directly, so the circles measured below
        // belong to exactly that curve.
        aim.UpdateAim(curve);

        float height = s.World.App.ScreenHeight, width = s.World.App.ScreenWidth;
        // Positions are tested as fractions of the screen, so the bands follow its resolution.
        // Screen Y grows upwards: the ball sits in the lower part and the end of the curve above
        // the middle.
        Assert.InRange(view.WorldToScreenPoint(ball.Transform.Position).Y, 0.05f * height, 0.3f * height);
        var end = view.WorldToScreenPoint(ball.Transform.Position + curve.offsetForThird);
        Assert.InRange(end.Y, 0.55f * height, 0.95f * height);

        // World radius of a drawn circle: the mesh's own radius times the starting scale from the
        // tuning.
        float radius = AimCircleMesh.Radius * shot.aim.beginScale;
        // The circle at index 0 is left out of these checks.
        for (int i = 1; i < aim.ExistedCircles.Count; i++)
        {
            var c = aim.ExistedCircles[i].Transform.Position;
            var centre = view.WorldToScreenPoint(c);
            Assert.InRange(centre.X, 0f, width);
            Assert.InRange(centre.Y, 0f, height);
            // Projects two opposite edges and subtracts them, which gives the diameter in pixels.
            // Edges at X 100 and 114 give 14, which passes the minimum of 12; the height needs
            // only 10.
            float across = view.WorldToScreenPoint(c + new Vector3(radius, 0, 0)).X - view.WorldToScreenPoint(c - new Vector3(radius, 0, 0)).X;
            float tall = view.WorldToScreenPoint(c + new Vector3(0, radius, 0)).Y - view.WorldToScreenPoint(c - new Vector3(0, radius, 0)).Y;
            Assert.True(across >= 12f && tall >= 10f, $"circle {i} is {across:F1} x {tall:F1} px");
        }
    }

    /// <summary>
    /// Each row breaks one rule: a missing key, an unknown key, a value out of range, a wrong type,
    /// a short vector, an empty curve and a null. The maxXOfset row adds a misspelled key beside
    /// the intact maxXOffset, so it passes only if unknown keys are refused too.
    /// </summary>
    public static TheoryData<string, string, string> BrokenShotFiles => new()
    {
        // what is changed, how (remove / set:<json>), expected part of the message
        { "minOffset", "remove", "minOffset" },
        { "maxXOfset", "set:0.3", "maxXOfset" },
        { "maxXOffset", "set:-0.1", "maxXOffset" },
        { "aim.countByDistance", "set:0", "aim.countByDistance" },
        { "aim.circleFillColor", "set:\"green\"", "aim.circleFillColor" },
        { "bezieCurve.offsetForThird", "set:[0, 12]", "bezieCurve.offsetForThird" },
        { "x2.curve", "set:[]", "x2.curve" },
        { "z3", "set:null", "z3" },
    };

    [Theory]
    [MemberData(nameof(BrokenShotFiles))]
    public void Broken_shot_files_are_refused_with_the_key_named(string key, string change, string expected)
    {
        using var s = new ShotScene();
        // The shipped file may hold comments, which plain JSON parsing rejects, so they are
        // skipped and do not reach the edited copy.
        var root = JsonNode.Parse(File.ReadAllText(TuningPath(s, ShotTuning.FileName)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var parts = key.Split('.');
        var parent = root;
        // Stops one level above the last part. For "aim.countByDistance" the loop runs once and
        // ends at the aim object; a key without a dot leaves parent at the root.
        for (int i = 0; i < parts.Length - 1; i++) parent = parent[parts[i]]!;
        // Setting keeps what follows the prefix, so "set:-0.1" stores the number -0.1. "set:null"
        // stores an explicit null, which leaves the key present, unlike "remove".
        if (change == "remove") parent.AsObject().Remove(parts[^1]);
        else parent[parts[^1]] = JsonNode.Parse(change["set:".Length..]);

        var path = WriteTemp(root.ToJsonString());
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => ShotTuning.Load(path));
            Assert.Contains(expected, error.Message);
            // The message has to name the file as well as the key, so that whoever edits the
            // tuning can find the mistake.
            Assert.Contains(path, error.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Uses the same change format as the shot rows. Lowering maxXRotationCoefficient to -1000 puts
    /// it below the minimum, and that conflict is reported under minXRotationCoefficient.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBallFiles => new()
    {
        { "speed", "set:0", "speed" },
        { "bounciness", "set:1.5", "bounciness" },
        { "bezieLayer", "set:40", "bezieLayer" },
        { "maxXRotationCoefficient", "set:-1000", "minXRotationCoefficient" },
        { "movingAnimationCurve", "remove", "movingAnimationCurve" },
        { "trail", "set:{}", "trail" },
    };

    [Theory]
    [MemberData(nameof(BrokenBallFiles))]
    public void Broken_ball_files_are_refused_with_the_key_named(string key, string change, string expected)
    {
        using var s = new ShotScene();
        var path = WriteTemp(Edited(TuningPath(s, BallTuning.FileName), key, change));
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => BallTuning.Load(path));
            Assert.Contains(expected, error.Message);
            Assert.Contains(path, error.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Returns the JSON text of a file with one dotted key removed or replaced; the file itself
    /// stays unchanged. Objects along the path must exist, because only the last part may be new.
    /// </summary>
    private static string Edited(string file, string key, string change)
    {
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var parts = key.Split('.');
        var parent = root;
        for (int i = 0; i < parts.Length - 1; i++) parent = parent[parts[i]]!;
        if (change == "remove") parent.AsObject().Remove(parts[^1]);
        else parent[parts[^1]] = JsonNode.Parse(change["set:".Length..]);
        return root.ToJsonString();
    }

    /// <summary>
    /// The rows are text that does not parse, valid JSON lacking a required key, and null for a
    /// file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("{ \"offset\": [0, 5, -5] }", "bonusLevelOffset")]
    [InlineData(null, "")]
    public void Broken_or_missing_camera_files_are_refused(string? text, string expected)
    {
        // For null text the unique name is never written, so Load meets a missing file.
        // File.Delete in the finally block accepts that, so both branches share the cleanup.
        var path = text == null ? Path.Combine(Path.GetTempPath(), "curvekick-missing-" + Guid.NewGuid() + ".json") : WriteTemp(text);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => CameraTuning.Load(path));
            Assert.Contains(expected, error.Message);
            Assert.Contains(path, error.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_world_reads_its_data_files_from_its_own_content_folder()
    {
        // The folder gets one file of each kind: a valid shot file with a changed value, a ball
        // file cut off in the middle, and no camera file.
        var root = Directory.CreateTempSubdirectory("curvekick-content-").FullName;
        try
        {
            var shipped = ContentPaths.DefaultRoot;
            Directory.CreateDirectory(Path.Combine(root, "tuning"));
            var shot = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "tuning", ShotTuning.FileName)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            // A value set only in this copy, so reading it back proves which folder was used.
            shot["maxXOffset"] = 0.123;
            File.WriteAllText(Path.Combine(root, "tuning", ShotTuning.FileName), shot.ToJsonString());
            File.WriteAllText(Path.Combine(root, "tuning", BallTuning.FileName), "{ \"speed\": ");
            // Created after the files are written, and disposed at the end of the try block,
            // before the finally block deletes the folder.
            using var kit = new GameTestWorld(contentRoot: root);

            Assert.Equal(0.123f, ShotTuning.Load(kit.World).maxXOffset, 5);
            var broken = Assert.Throws<InvalidDataException>(() => BallTuning.Load(kit.World));
            Assert.Contains(Path.Combine(root, "tuning", BallTuning.FileName), broken.Message);
            // The camera file was never copied here, so a refusal shows there is no fallback to
            // the shipped folder.
            var missing = Assert.Throws<InvalidDataException>(() => CameraTuning.Load(kit.World));
            Assert.Contains(Path.Combine(root, "tuning", CameraTuning.FileName), missing.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static string TuningPath(ShotScene s, string file) => Path.Combine(s.World.Resources.ContentRoot, "tuning", file);

    /// <summary>
    /// The GUID keeps cases from overwriting each other's files. The caller must delete the
    /// returned path.
    /// </summary>
    private static string WriteTemp(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "curvekick-tuning-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, text);
        return path;
    }
}
