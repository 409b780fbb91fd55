using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Tests.Map;

/// <summary>Swiping the map camera along the strip: the gate, the step limit, the overdrag, the coast and the spring back.</summary>
public sealed class MapSwipeTests
{
    /// <summary>The map after its flight, ready to swipe; the canvas scale of a 540 × 960 picture is 0.5, so a pixel is 2 canvas units.</summary>
    private static MapWorld Ready(out MapCameraController camera)
    {
        var w = new MapWorld(completedLevels: 12);
        w.Open();
        w.Run(8f);
        Assert.True(w.Swipe.IsSwipeAvailable);
        camera = w.Camera;
        return w;
    }

    private static float Z(MapCameraController c) => c.Transform.Position.Z;

    [Fact]
    public void Before_the_ball_and_the_camera_are_in_place_a_drag_moves_nothing()
    {
        using var w = new MapWorld(completedLevels: 12);
        w.Open();
        w.Run(0.2f);
        Assert.False(w.Swipe.IsSwipeAvailable);
        float z = Z(w.Camera);
        w.Drag(200f, 10);
        Assert.Equal(z, Z(w.Camera));
        Assert.Equal(0f, w.Camera.LastDeltaZ);
    }

    [Fact]
    public void Dragging_up_moves_the_camera_back_along_the_strip_and_down_moves_it_on()
    {
        using var w = Ready(out var camera);
        float z = Z(camera);
        w.Drag(60f, 6, release: false);
        Assert.True(Z(camera) < z);
        // 10 px a move = 20 canvas units: each step is zPositionBy1Drag × 20.
        Assert.Equal(-20f, camera.LastDeltaZ, 3);
        float back = Z(camera);
        w.World.Input.PointerMove(0, new System.Numerics.Vector2(270f, 384f - 40f));
        w.World.Tick(MapWorld.Frame);
        Assert.True(Z(camera) > back);
    }

    [Fact]
    public void A_very_fast_drag_moves_the_camera_by_at_most_the_step_limit_per_event()
    {
        using var w = Ready(out var camera);
        camera.maxZDistanceByTime = 0.5f;
        float z = Z(camera);
        // Past the drag threshold first, then one huge move.
        w.Drag(-6f, 1, release: false);
        float start = Z(camera);
        w.World.Input.PointerMove(0, new System.Numerics.Vector2(270f, 384f - 400f));
        w.World.Tick(MapWorld.Frame);
        Assert.Equal(start + 0.5f, Z(camera), 3);
        Assert.True(start >= z);
    }

    [Fact]
    public void Dragged_past_the_end_the_camera_stops_at_the_overdrag_limit_then_springs_back_to_the_resting_limit()
    {
        using var w = Ready(out var camera);
        // Far past the last level (dragging down moves on).
        for (int i = 0; i < 6; i++) w.Drag(-300f, 15);
        w.World.Input.PointerDown(0, new System.Numerics.Vector2(270f, 600f));
        w.World.Tick(MapWorld.Frame);
        for (int i = 1; i <= 20; i++)
        {
            w.World.Input.PointerMove(0, new System.Numerics.Vector2(270f, 600f - 20f * i));
            w.World.Tick(MapWorld.Frame);
        }
        Assert.Equal(camera.MaxZAnimationPosition, Z(camera), 3);
        Assert.True(camera.MaxZAnimationPosition > camera.MaxZPosition);

        w.World.Input.PointerUp(0, new System.Numerics.Vector2(270f, 200f));
        w.World.Tick(MapWorld.Frame);
        Assert.True(w.World.Tweens.IsTweening(camera)); // coasting
        w.Run(2f);
        Assert.Equal(camera.MaxZPosition, Z(camera), 3);

        // The same at the start of the strip.
        for (int i = 0; i < 12; i++) w.Drag(300f, 15);
        w.Run(2f);
        Assert.Equal(camera.MinZPosition, Z(camera), 3);
    }

    [Fact]
    public void A_swipe_while_the_camera_coasts_stops_the_coast_at_once()
    {
        using var w = Ready(out var camera);
        w.Drag(-120f, 4);
        Assert.True(w.World.Tweens.IsTweening(camera));
        w.World.Input.PointerDown(0, new System.Numerics.Vector2(270f, 500f));
        w.World.Tick(MapWorld.Frame);
        w.World.Input.PointerMove(0, new System.Numerics.Vector2(270f, 520f));
        w.World.Tick(MapWorld.Frame);
        Assert.False(w.World.Tweens.IsTweening(camera));
        float held = Z(camera);
        w.Run(0.5f); // the finger still holds: nothing moves
        Assert.Equal(held, Z(camera));
    }
}
