/*
 * Checks how StageFactory turns a template of marked pieces into a playable stage, and which
 * templates it refuses. Template builds a detached tree with a Stage at the root and one
 * StagePiece per child. Prepare makes a prototype from it, Add registers that under a path, and
 * Instantiate then places copies, so the calls must come in that order.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Levels;

public class StageFactoryTests
{
    /// <summary>
    /// Each piece is placed under the root first and then configured by its callback, so a test
    /// states only what differs from the defaults.
    /// </summary>
    private static GameObject Template(World world, params (string Name, Vector3 Position, Action<StagePiece> Setup)[] pieces)
    {
        var root = GameObject.CreateDetached(world, "stage");
        root.AddComponent<Stage>();
        foreach (var (name, position, setup) in pieces)
        {
            var node = GameObject.CreateDetached(world, name);
            node.Transform.SetParent(root.Transform, false);
            node.Transform.LocalPosition = position;
            setup(node.AddComponent<StagePiece>());
        }
        return root;
    }

    /// <summary>
    /// Centred at z 20 and 40 long, the ground spans z 0 to 40, which gives the stage its length.
    /// </summary>
    private static readonly (string, Vector3, Action<StagePiece>) Ground =
        ("Ground", new Vector3(0f, 0f, 20f), p => { p.kind = StagePieceKind.Ground; p.size = new Vector3(20f, 0f, 40f); });

    [Fact]
    public void Pieces_become_the_stage_goals_coins_and_obstacles_and_every_copy_plays_on_its_own()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var factory = StageFactory.For(world);
        var prototype = factory.Prepare("test/stage", Template(world, Ground,
            ("Goal", new Vector3(0f, 0f, 30f), p => p.kind = StagePieceKind.Goal),
            ("Coin", new Vector3(2f, 0f, 10f), p => { p.kind = StagePieceKind.Coin; p.value = 3; }),
            ("Cone", new Vector3(-3f, 0f, 12f), p => { p.kind = StagePieceKind.Obstacle; p.kit = "cone"; })));

        // The markers are only building instructions: none may survive into the prototype, even on
        // inactive objects.
        Assert.Empty(prototype.GetComponentsInChildren<StagePiece>(includeInactive: true));
        var stage = prototype.GetComponent<Stage>()!;
        Assert.Equal(40f, stage.ZSize, 3);
        Assert.Equal(30f, Assert.Single(stage.footballGoals).Transform.Position.Z, 3);
        Assert.Equal(3, Assert.Single(stage.coins!).addedCoinsCount);
        // The prepared stage must carry a collider on the layer that the ball tuning names.
        Assert.Contains(prototype.GetComponentsInChildren<Collider>(includeInactive: true), c => c.GameObject.Layer == BallTuning.Load(world).bezieLayer);

        factory.Add("test/stage", prototype);
        var a = factory.Instantiate("test/stage", null, Vector3.Zero);
        // Placed 40 units on, so its goal stands at 30 + 40 = 70 and the two copies lie end to
        // end.
        var b = factory.Instantiate("test/stage", null, new Vector3(0f, 0f, 40f));
        world.Run(2);
        Assert.NotSame(a.footballGoals[0], b.footballGoals[0]);
        Assert.Equal(70f, b.footballGoals[0].Transform.Position.Z, 3);
        // The goal's parent must be its own copy, or a hit on one stage would be reported to
        // another.
        Assert.Same(b.Transform, b.footballGoals[0].GetComponentInParent<Stage>()!.Transform);
    }

    [Fact]
    public void A_template_naming_an_unknown_kit_or_without_ground_is_refused_with_the_piece_named()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var factory = StageFactory.For(world);

        // The ground is valid here, so the unknown kit is the only reason for refusal; the message
        // must name both the template and the piece.
        var unknown = Assert.Throws<InvalidDataException>(() => factory.Prepare("test/unknown", Template(world, Ground,
            ("Rock", Vector3.Zero, p => { p.kind = StagePieceKind.Obstacle; p.kit = "no_such_kit"; }))));
        Assert.Contains("test/unknown", unknown.Message);
        Assert.Contains("'Rock'", unknown.Message);

        // The goal piece is valid, which leaves the missing ground as the cause.
        var bare = Assert.Throws<InvalidDataException>(() => factory.Prepare("test/bare", Template(world,
            ("Goal", Vector3.Zero, p => p.kind = StagePieceKind.Goal))));
        Assert.Contains("Ground", bare.Message);
        // Nothing is left behind in the scene by a refused template.
        Assert.DoesNotContain(world.AllObjects, o => o.Scene != null && o.Name.StartsWith("Preparing", StringComparison.Ordinal));
    }
}
