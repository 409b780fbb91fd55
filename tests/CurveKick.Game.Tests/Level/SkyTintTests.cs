/*
 * Checks that a special level's light changes the camera's sky and fog while it exists and that
 * destroying it restores the camera's own values. A tick follows both steps, since the change is
 * read after an update.
 */
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Levels;

public class SkyTintTests
{
    [Fact]
    public void The_special_levels_light_tints_the_sky_while_it_stands_and_gives_the_cameras_own_back()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var scene = world.Scenes.Create("game");
        var camera = new GameObject(world, "Main Camera", scene).AddComponent<Camera>();
        // Set before the light exists, so these are the values to be restored.
        camera.SkyTop = Color.FromHex("#3E8FE8");
        camera.FogDensity = 0.011f;

        // As the level manager makes it for a special-event level.
        var light = world.Instantiate(world.Resources.Load<GameObject>("levels/lights/halloween"));
        world.Tick(1f / 60f);
        var tint = light.GetComponent<SkyTint>()!;
        Assert.Equal(tint.skyTop, camera.SkyTop);
        Assert.Equal(0.014f, camera.FogDensity);

        world.Destroy(light);
        world.Tick(1f / 60f);
        Assert.Equal(Color.FromHex("#3E8FE8"), camera.SkyTop);
        Assert.Equal(0.011f, camera.FogDensity);
    }
}
