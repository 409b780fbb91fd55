using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Solving;

/// <summary>Stages built in code whose winning region is known: an open goal, a goal behind a gap, a goal walled off.</summary>
internal static class CodeStages
{
    /// <summary>
    /// A 30-unit stage with the ball 3 units in and a kit goal at <paramref name="goalZ"/>, optionally
    /// behind a wall higher than any lift 10 units ahead of the ball, which leaves open only a gap
    /// <paramref name="gap"/> wide centred at <paramref name="gapX"/> (none at all when 0).
    /// </summary>
    public static GameObject Build(World world, float goalZ, float? gap = null, float gapX = 0f)
    {
        // Built live under an inactive holder, so nothing wakes, then kept as a detached prototype.
        var holder = new GameObject(world, "holder");
        holder.SetActive(false);
        var root = new GameObject(world, "Code stage");
        root.Transform.SetParent(holder.Transform, false);
        var stage = root.AddComponent<Stage>();
        var plane = new GameObject(world, "Plane");
        plane.Transform.SetParent(root.Transform, false);
        plane.Transform.LocalPosition = new Vector3(0f, 0f, 15f);
        stage.planeRenderer = plane.AddComponent<MeshRenderer>();
        stage.planeRenderer.Mesh = MeshBuilder.Plane(24f, 30f);
        stage.planeMesh = stage.planeRenderer;
        var ground = plane.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(24f, 1f, 30f);
        BallTuning.Load(world).ApplyGround(ground);
        var anchor = new GameObject(world, "BallPosition");
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        stage.ballPositionTransform = anchor.Transform;
        var kits = new StageKits(world, EffectLibrary.For(world));
        stage.footballGoals.Add(kits.BuildGoal(root.Transform, new Vector3(0f, 0f, goalZ)));
        if (gap is { } g)
        {
            // Two parts of a wall across the pitch, the gap between them.
            foreach (var (from, to) in new[] { (-12f, gapX - g * 0.5f), (gapX + g * 0.5f, 12f) })
            {
                var wall = new GameObject(world, "Wall");
                wall.Transform.SetParent(root.Transform, false);
                wall.Transform.LocalPosition = new Vector3((from + to) * 0.5f, 4f, 13f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(to - from, 8f, 0.5f);
            }
        }
        var prototype = CurveKick.Engine.Resources.Cloner.CloneDetached(world, root);
        world.DestroyImmediate(holder);
        return prototype;
    }
}
