using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Solver;

namespace CurveKick.Game.Tests.Solving;

public class SolverTests
{
    /// <summary>A 30-unit stage with the ball 3 units in and a kit goal at <paramref name="goalZ"/>, optionally walled off.</summary>
    private static GameObject CodeStage(World world, float goalZ, bool walled)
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
        if (walled)
        {
            // A wall round the goal, higher than any lift.
            var wall = new GameObject(world, "Wall");
            wall.Transform.SetParent(root.Transform, false);
            wall.Transform.LocalPosition = new Vector3(0f, 4f, goalZ - 1.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(24f, 8f, 0.5f);
        }
        var prototype = CurveKick.Engine.Resources.Cloner.CloneDetached(world, root);
        world.DestroyImmediate(holder);
        return prototype;
    }

    private static SolverResult SolveCode(float goalZ, bool walled)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var options = GameSolverOptions.Create(world);
        return ShotSolver.Solve("code/stage", new SolverOptions
        {
            Shot = options.Shot, MinX = options.MinX, MaxX = options.MaxX, MinY = options.MinY,
            Columns = 9, Rows = 5, BallTemplate = options.BallTemplate,
            StagePrototype = w => { w.Scenes.Create("build"); return CodeStage(w, goalZ, walled); },
        });
    }

    [Fact]
    public void An_open_goal_ahead_is_won_by_straight_drags_and_a_walled_off_goal_by_none()
    {
        var open = SolveCode(goalZ: 20f, walled: false);
        Assert.Equal(9 * 5 - 1, open.Samples); // the drag of no length at all cannot aim
        Assert.InRange(open.Fraction, 0.05f, 0.95f);
        var drag = Assert.NotNull(open.Drag);
        Assert.Contains(open.Trials, t => t.Drag == drag && t.Outcome == TrialOutcome.Goal);

        var walled = SolveCode(goalZ: 20f, walled: true);
        Assert.Equal(0f, walled.Fraction);
        Assert.Null(walled.Drag);
        Assert.Contains("\"drag\":null", walled.ToJsonLine());
    }
}
