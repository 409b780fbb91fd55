/*
 * Checks that CloudParallax moves each cloud layer by its own share of the camera's z movement and
 * ignores the camera's x and y.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class CloudParallaxTests
{
    [Fact]
    public void Layers_follow_part_of_the_cameras_z_movement()
    {
        using var s = new ObstacleScene();
        var camera = s.Object("Camera", new Vector3(0, 5, -3));
        var near = s.Object("Near", new Vector3(0, 20, 40));
        var far = s.Object("Far", new Vector3(5, 30, 80));
        s.Build("Clouds", Vector3.Zero, go => go.AddComponent<CloudParallax>(c =>
        {
            c.cameraTransform = camera.Transform;
            c.layers = new List<LayerInfo>
            {
                new() { cloudLayer = near.Transform, distanceCoefficient = 0.25f },
                new() { cloudLayer = far.Transform, distanceCoefficient = 0.75f },
            };
        }));

        for (int i = 1; i <= 20; i++)
        {
            // Twenty steps of 0.5 take the camera 10 units along z in all, so the near layer moves
            // 10 × 0.25 = 2.5 to z = 42.5 and the far one 7.5 to 87.5.
            camera.Transform.Position = new Vector3(i * 0.1f, 5, -3 + i * 0.5f); // x and y moves do not count
            s.Steps(1);
        }

        VectorAssert.Near(new Vector3(0, 20, 40 + 10 * 0.25f), near.Transform.Position, what: "near layer");
        VectorAssert.Near(new Vector3(5, 30, 80 + 10 * 0.75f), far.Transform.Position, what: "far layer");
    }
}
