namespace CurveKick.Game.Services;

/// <summary>The first scene of the app: the splash that loads the game scene behind itself and stays underneath.</summary>
public static class SplashScene
{
    public const string NAME = "splash";
    /// <summary>The splash picture's template.</summary>
    public const string PICTURE = "splash/splash";

    public static Splashstrap Build(Scene scene, string gameScene = "game")
    {
        var splash = new GameObject(scene.World, "Splash", scene);
        var strap = splash.AddComponent<Splashstrap>();
        strap.gameScene = gameScene;
        strap._canvas = Picture(scene.World, splash.Transform);
        return strap;
    }

    // A missing or broken picture leaves a plain splash: the game still loads behind it.
    private static GameObject Picture(World world, Transform parent)
    {
        try
        {
            if (world.Resources.Exists(PICTURE + ".json")) return world.Resources.Instantiate(PICTURE, parent);
        }
        catch (Exception e) when (e is Engine.Resources.ContentException or InvalidDataException)
        {
            world.Log.Error($"The splash picture cannot be shown: {e.Message}");
        }
        var plain = new GameObject(world, "Splash Canvas", parent.GameObject.Scene);
        plain.Transform.SetParent(parent, false);
        plain.AddComponent<SplashPicture>();
        return plain;
    }
}
