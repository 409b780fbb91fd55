namespace CurveKick.Game.Services;

/// <summary>The first scene of the app: the splash that loads the game scene behind itself and stays underneath.</summary>
public static class SplashScene
{
    public const string NAME = "splash";

    public static Splashstrap Build(Scene scene, string gameScene = "game")
    {
        var splash = new GameObject(scene.World, "Splash", scene);
        var strap = splash.AddComponent<Splashstrap>();
        strap.gameScene = gameScene;
        var canvas = new GameObject(scene.World, "Splash Canvas", scene);
        canvas.Transform.SetParent(splash.Transform, false);
        strap._canvas = canvas;
        return strap;
    }
}
