/*
 * Checks loading, caching and unloading through a world's resources: async operations, errors,
 * registered loaders, data files and refused paths. xUnit builds a new instance of the class per
 * test, so each test gets its own world and an emptied hook log. Tests that need files of their
 * own open a second world over a temporary folder and make the class's world current again at the
 * end. Async tests drive the world frame by frame through RunUntilDone.
 */
using System.Numerics;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Resources;

public sealed class ResourceManagerTests : IDisposable
{
    private const string Stage = "templates/samples/stage";
    private const string Goal = "templates/samples/goal";
    private const string Ball = "templates/samples/ball";

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });

    public ResourceManagerTests()
    {
        _world.Scenes.Create("test");
        // The log is static and outlives a test, so entries left by an earlier one would break the
        // checks that it is empty.
        LifecycleLog.Entries.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Ticks until the operation is done; the worker thread needs real time.</summary>
    private static int RunUntilDone(World world, AsyncOperation op)
    {
        // The limit is wall-clock time, not simulated time, so a load that never completes fails
        // the test after ten seconds instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        int frames = 0;
        while (!op.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the load never finished");
            world.Tick(1f / 60f);
            frames++;
            // A simulated step of 1/60 s takes far less real time than that, so the sleep leaves
            // the worker room between ticks. It is skipped once the operation is done.
            if (!op.IsDone) Thread.Sleep(1);
        }
        // Zero when the operation was already done on entry.
        return frames;
    }

    [Fact]
    public void An_async_load_finishes_on_a_later_frame_with_the_prototype()
    {
        var op = _world.Resources.LoadAsync<GameObject>(Stage);
        int completed = 0;
        // Subscribing after the call is still in time, because the operation completes only on a
        // later tick.
        op.Completed += _ => completed++;

        Assert.False(op.IsDone);
        // A second request for the same type and path while the first is pending gets the same
        // operation, not another load.
        Assert.Same(op, _world.Resources.LoadAsync<GameObject>(Stage));
        // Zero frames would mean the operation had completed outside a tick.
        Assert.True(RunUntilDone(_world, op) >= 1);

        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        var prototype = Assert.IsType<GameObject>(op.Result);
        Assert.Null(prototype.Scene);
        Assert.Same(prototype, _world.Resources.Load<GameObject>(Stage));
        // Loading the stage brings in the templates it uses: the goal nested in it and the ball it
        // refers to as an asset.
        Assert.True(_world.Resources.IsLoaded(Goal));
        Assert.True(_world.Resources.IsLoaded(Ball));
        Assert.Empty(LifecycleLog.Entries);

        // Asking for a component type at a template's path gives the component on the cached
        // prototype itself, not a copy.
        var again = _world.Resources.LoadAsync<SampleLink>(Stage);
        RunUntilDone(_world, again);
        Assert.Same(prototype.GetComponent<SampleLink>(), again.Result);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_the_path_and_never_breaks_the_frame_when_async()
    {
        var sync = Assert.Throws<FileNotFoundException>(() => _world.Resources.Load<GameObject>("templates/none"));
        Assert.Contains("templates/none", sync.Message);

        var op = _world.Resources.LoadAsync<GameObject>("templates/none");
        RunUntilDone(_world, op);

        // The async failure ends up in Error and in the log, although this world is set to rethrow
        // exceptions. RunUntilDone above and the two frames below would throw if it escaped.
        Assert.IsType<FileNotFoundException>(op.Error);
        Assert.Null(op.Result);
        Assert.True(_world.Log.Contains("Loading 'templates/none' failed"));
        _world.Run(2);
    }

    [Fact]
    public void A_malformed_template_loaded_async_reports_the_template_error()
    {
        using var content = new TempContent().Write("templates/bad.json", "{ \"scale\": 2 }");

        var op = content.World.Resources.LoadAsync<GameObject>("templates/bad");
        RunUntilDone(content.World, op);

        var e = Assert.IsType<TemplateException>(op.Error);
        Assert.StartsWith("content/templates/bad.json: scale: expected [x,y,z], got 2", e.Message);
        // A failed load leaves nothing in the cache under that path.
        Assert.False(content.World.Resources.IsLoaded("templates/bad"));
        // Two worlds exist here; the class's own is made current before the other is disposed at
        // the end of the method.
        _world.MakeCurrent();
    }

    [Fact]
    public void Unused_assets_are_dropped_once_no_live_instance_needs_them()
    {
        var prototype = _world.Resources.Load<GameObject>(Stage);
        var instance = _world.Resources.Instantiate(Stage);
        // This copy is made from the instance by the world, not by the resources, so use of the
        // assets has to carry over to copies.
        var copyOfInstance = _world.Instantiate(instance);

        Assert.Equal(0, _world.Resources.UnloadUnusedAssets());
        _world.Destroy(instance);
        _world.Run(1);
        Assert.Equal(0, _world.Resources.UnloadUnusedAssets()); // the copy of the instance still needs them
        foreach (var path in new[] { Stage, Goal, Ball }) Assert.True(_world.Resources.IsLoaded(path), path);

        _world.Destroy(copyOfInstance);
        _world.Run(1);
        // Stage, goal and ball make three. The local variable still holds the prototype, but only
        // live instances count as use.
        Assert.Equal(3, _world.Resources.UnloadUnusedAssets());
        foreach (var path in new[] { Stage, Goal, Ball }) Assert.False(_world.Resources.IsLoaded(path), path);
        // After the unload, the same path is built again as a new prototype.
        Assert.NotSame(prototype, _world.Resources.Load<GameObject>(Stage));
    }

    [Fact]
    public void A_template_stays_for_its_own_instance_when_the_template_using_it_is_dropped()
    {
        var goalInstance = _world.Resources.Instantiate(Goal);
        _world.Resources.Load<GameObject>(Stage);

        // The goal is both nested in the stage and instantiated by itself, so its own instance
        // keeps it while the other two go.
        Assert.Equal(2, _world.Resources.UnloadUnusedAssets()); // stage and ball: no instance of the stage
        Assert.True(_world.Resources.IsLoaded(Goal));
        _world.Destroy(goalInstance);
        _world.Run(1);
        Assert.Equal(1, _world.Resources.UnloadUnusedAssets());
    }

    [Fact]
    public void Registered_loaders_serve_loads_and_template_asset_references()
    {
        using var content = new TempContent()
            .Write("sounds/kick.snd", "thump")
            .Write("materials/grass.json", "{ \"color\": \"#3FA34D\", \"unlit\": true }")
            .Write("templates/kicker.json", """
                {
                  "components": [
                    { "type": "SampleLink", "clip": { "asset": "sounds/kick" }, "paint": { "asset": "materials/grass" } },
                    { "type": "MeshRenderer", "material": { "asset": "materials/grass" }, "castShadows": false }
                  ]
                }
                """);
        var resources = content.World.Resources;
        int reads = 0;
        // Counts the loader's runs: two instances and one direct load must together read the file
        // once.
        resources.RegisterLoader(file => { reads++; return new SampleSound(File.ReadAllText(file)); }, ".snd");

        var a = resources.Instantiate("templates/kicker");
        var b = resources.Instantiate("templates/kicker");

        var sound = resources.Load<SampleSound>("sounds/kick");
        var grass = resources.Load<Material>("materials/grass");
        Assert.Equal(("thump", 1), (sound.Text, reads));
        Assert.Equal(("grass", true), (grass.Name, grass.Unlit));
        Assert.Equal(Color.FromHex("#3FA34D"), grass.Color);
        foreach (var go in new[] { a, b })
        {
            Assert.Same(sound, go.GetComponent<SampleLink>()!.Clip);
            Assert.Same(grass, go.GetComponent<SampleLink>()!.Paint);
            Assert.Same(grass, go.GetComponent<MeshRenderer>()!.Material);
            Assert.False(go.GetComponent<MeshRenderer>()!.CastShadows);
        }
        // Both instances are alive, so the template, the sound and the material are all still in
        // use.
        Assert.Equal(0, resources.UnloadUnusedAssets());
        // Assert.Throws wants the exact exception type, so a FileNotFoundException for the missing
        // path would not pass: the unsupported type has to be what is refused.
        Assert.Throws<ArgumentException>(() => resources.Load<Camera[]>("anything"));
        _world.MakeCurrent();
    }

    /// <summary>
    /// Target type for LoadJson. The files write its keys in lower case, such as "speed" for Speed,
    /// and its properties cover a number, a colour, a vector, an enum and a list.
    /// </summary>
    public sealed class Tuning
    {
        public float Speed { get; set; }
        public Color Tint { get; set; }
        public Vector3 Offset { get; set; }
        public SampleMode Mode { get; set; }
        public List<int> Steps { get; set; } = new();
    }

    [Fact]
    public void Data_files_read_as_text_bytes_and_typed_json()
    {
        // The ball file has a comment and a trailing comma, neither of which strict JSON allows,
        // to show that the reader accepts both.
        using var content = new TempContent()
            .Write("tuning/ball.json", "{\n  // tuned by hand\n  \"speed\": 3.5, \"tint\": \"#FF0000\", \"offset\": [1, 2, 3], \"mode\": \"Curved\", \"steps\": [1, 2],\n}")
            .Write("tuning/broken.json", "{\n  \"speed\": 1,\n  \"mode\": \"Sideways\"\n}")
            .Write("notes/readme.txt", "hello")
            .Write("notes/walk.clip.json", "{}")
            .Write("notes/idle.clip.json", "{}");
        var resources = content.World.Resources;
        // Names cuts off the whole suffix it is given, so "walk.clip.json" becomes "walk", and it
        // lists idle first although walk was written first.
        Assert.Equal(["idle", "walk"], resources.Names("notes", ".clip.json"));
        Assert.Equal(["readme"], resources.Names("notes", ".txt"));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(resources.Names("nowhere", ".json"));

        var tuning = resources.LoadJson<Tuning>("tuning/ball");
        Assert.Equal((3.5f, SampleMode.Curved), (tuning.Speed, tuning.Mode));
        Assert.Equal(Color.FromHex("#FF0000"), tuning.Tint);
        Assert.Equal(new Vector3(1, 2, 3), tuning.Offset);
        Assert.Equal(new[] { 1, 2 }, tuning.Steps);
        // Unlike assets, typed JSON is not shared: each call gives a new object. The path works
        // with or without its extension.
        Assert.NotSame(tuning, resources.LoadJson<Tuning>("tuning/ball.json"));
        Assert.Equal("hello", resources.LoadText("notes/readme"));
        Assert.Equal("hello"u8.ToArray(), resources.LoadBytes("notes/readme.txt"));

        var e = Assert.Throws<ContentException>(() => resources.LoadJson<Tuning>("tuning/broken"));
        Assert.StartsWith("content/tuning/broken.json: mode: ", e.Message);
        // The bad value stands on the third line of the file, after the opening brace and the
        // speed.
        Assert.EndsWith("(line 3)", e.Message);
        Assert.Throws<FileNotFoundException>(() => resources.LoadText("notes/missing"));
        _world.MakeCurrent();
    }

    /// <summary>
    /// The second path goes down into templates, up to the content root and then up once more, out
    /// of it. An absolute path and an empty one are refused as well, and all three entry points
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("templates/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => _world.Resources.Load<GameObject>(path));
        Assert.Throws<ArgumentException>(() => _world.Resources.LoadText(path));
        Assert.Throws<ArgumentException>(() => _world.Resources.Names(path, ".json"));
    }
}
