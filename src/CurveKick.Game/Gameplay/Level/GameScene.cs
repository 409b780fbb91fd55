using CurveKick.Game.Actors;
using CurveKick.Game.Generation;
using CurveKick.Game.Missions;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The game scene: the camera with its follower, the shot input, the aim, the level referee and
/// the level manager that plays the levels, the generator that builds them and the mission manager
/// that says whether the special event runs. The referee and the manager come from their templates
/// ("levels/level", "levels/level_manager"); the managers of the profile and services are built
/// before it (<c>GameServices</c>).
/// </summary>
public static class GameScene
{
    public const string LEVEL_TEMPLATE = "levels/level";
    public const string LEVEL_MANAGER_TEMPLATE = "levels/level_manager";

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; the first level starts on the next frame.</summary>
    public static LevelManager Build(Scene scene)
    {
        var world = scene.World;
        var shot = ShotTuning.Load(world);

        BuildCamera(scene, CameraTuning.Load(world));

        var inputObject = Inactive(scene, "Shot Input");
        shot.Apply(inputObject.AddComponent<BezieControll>());
        inputObject.SetActive(true);

        var aimObject = Inactive(scene, "Aim");
        var aim = aimObject.AddComponent<Aim>();
        shot.aim.Apply(aim);
        aimObject.SetActive(true);

        var level = Component<Level>(world, scene, LEVEL_TEMPLATE);
        level.aim = aim;
        if (MissionManager.Instance == null) new GameObject(world, "Missions", scene).AddComponent<MissionManager>();
        var generator = BuildGenerator(scene);
        var manager = Component<LevelManager>(world, scene, LEVEL_MANAGER_TEMPLATE);
        manager.level = level;
        manager.generator = generator;
        // The generator places keys in its levels; they are made from the key kit.
        manager.gameKeyPrefab ??= StageFactory.For(world).GameKeyTemplate();
        // After the camera: the speech bubbles it shows follow the camera in the same frame.
        GameAnnouncers.Create(world, scene);
        return manager;
    }

    /// <summary>Key of the notice that says the generator's data could not be used.</summary>
    public const string GENERATOR_NOTICE = "generator";

    /// <summary>
    /// The generator with its data; none when "generation/generator.json" cannot be used, so that the
    /// level manager plays its fixed level list (and the player is told why).
    /// </summary>
    public static Generator? BuildGenerator(Scene scene)
    {
        var world = scene.World;
        GeneratorData data;
        try { data = GeneratorData.Load(world); }
        catch (InvalidDataException e)
        {
            world.Log.Error($"{e.Message} The levels of the fixed list are played instead.");
            PlayerNotices.For(world).Show(GENERATOR_NOTICE, NoticeKind.Warning,
                $"A game file is damaged (content/generation/{GeneratorData.FileName}); the game plays its fixed levels instead.", 15);
            return null;
        }
        var holder = Inactive(scene, "Generator");
        var generator = holder.AddComponent<Generator>();
        data.Apply(generator);
        generator.TemplateSource = StageFactory.For(world);
        holder.SetActive(true);
        return generator;
    }

    /// <summary>The game's camera with its follower: a day sky fading into a light haze (a level's light may tint it).</summary>
    public static Camera BuildCamera(Scene scene, CameraTuning tuning)
    {
        var cameraObject = Inactive(scene, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.NearClip = 0.3f;
        camera.FarClip = 220f;
        camera.SkyTop = Color.FromHex("#3E8FE8");
        camera.SkyBottom = Color.FromHex("#D4EEFF");
        camera.FogColor = Color.FromHex("#D4EEFF");
        camera.FogDensity = 0.011f;
        tuning.Apply(cameraObject.AddComponent<CameraFollower>());
        cameraObject.SetActive(true);
        return camera;
    }

    private static T Component<T>(World world, Scene scene, string path) where T : Component
    {
        var copy = world.Instantiate(world.Resources.Load<GameObject>(path));
        copy.MoveToScene(scene);
        return copy.GetComponent<T>() ?? throw new InvalidDataException($"The template '{path}' has no {typeof(T).Name} on its root.");
    }

    private static GameObject Inactive(Scene scene, string name)
    {
        var go = new GameObject(scene.World, name, scene);
        go.SetActive(false);
        return go;
    }
}
