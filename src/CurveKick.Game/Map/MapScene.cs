namespace CurveKick.Game.WorldMap;

/// <summary>
/// The world map scene "Map": the map with its camera, balls and strip generator
/// ("map/map") and its interface ("map/map_ui"). The level manager loads it additively when the map
/// is opened and unloads it when the player goes back to the game.
/// </summary>
public static class MapScene
{
    public const string NAME = "Map";
    public const string MAP_TEMPLATE = "map/map";
    public const string UI_TEMPLATE = "map/map_ui";

    /// <summary>Makes the scene known to <paramref name="world"/>'s scene manager.</summary>
    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(NAME)) world.Scenes.Register(NAME, Build);
    }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    /// <exception cref="InvalidDataException">A template of the map is damaged or has not the map's component on its root.</exception>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        var map = world.Instantiate(world.Resources.Load<GameObject>(MAP_TEMPLATE));
        map.MoveToScene(scene);
        if (map.GetComponent<Map>() == null) throw new InvalidDataException($"The template '{MAP_TEMPLATE}' has no Map on its root.");
        var ui = world.Instantiate(world.Resources.Load<GameObject>(UI_TEMPLATE));
        ui.MoveToScene(scene);
    }
}
