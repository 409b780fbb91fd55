/*
 * Covers the way from a stage template to a playable challenge: Template builds a tree of named
 * pieces, the factory's Prepare turns it into a prototype, Add registers that under a path, and
 * Instantiate makes copies. Target discs and marked humans are checked for order, place and
 * independence between copies, and a piece on the wrong kind of stage must make Prepare throw. The
 * last test runs a whole game scene instead and counts the events that follow when the ball leaves
 * the field.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Flow;

namespace CurveKick.Game.Tests.Challenge;

/// <summary>Target discs and marked humans in stage templates, and the challenge's own out-of-play rule.</summary>
public class ChallengePieceTests
{
    /// <summary>
    /// The centre at z 15 and the length of 30 set in Template make the ground run from z 0 to 30,
    /// so a copy placed at z 30 follows on without a gap.
    /// </summary>
    private static readonly (string, Vector3, float, StagePieceKind) Ground = ("Ground", new Vector3(0f, 0f, 15f), 0f, StagePieceKind.Ground);

    /// <summary>
    /// Builds a root with the stage component T and one child per tuple, in the order given. That
    /// order matters, because the discs and humans are later listed in it. Positions are local to
    /// the root, yaw is in degrees, and just ground pieces receive a size.
    /// </summary>
    private static GameObject Template<T>(World world, params (string Name, Vector3 Position, float Yaw, StagePieceKind Kind)[] pieces) where T : Stage, new()
    {
        var root = GameObject.CreateDetached(world, "stage");
        root.AddComponent<T>();
        foreach (var (name, position, yaw, kind) in pieces)
        {
            var node = GameObject.CreateDetached(world, name);
            node.Transform.SetParent(root.Transform, false);
            node.Transform.LocalPosition = position;
            node.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            var piece = node.AddComponent<StagePiece>();
            piece.kind = kind;
            if (kind == StagePieceKind.Ground) piece.size = new Vector3(20f, 0f, 30f);
        }
        return root;
    }

    [Fact]
    public void Target_pieces_become_the_discs_in_template_order_and_only_the_first_shows_in_each_copy()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var factory = StageFactory.For(world);
        // Listed out of distance order: the template's order is the order to hit, not the distance.
        var prototype = factory.Prepare("test/aim", Template<AimShootChallenge>(world, Ground,
            ("Far", new Vector3(-1f, 0.7f, 18f), -10f, StagePieceKind.Target),
            ("Near", new Vector3(1f, 0.6f, 9f), 15f, StagePieceKind.Target),
            ("Middle", new Vector3(0f, 0.8f, 13f), 0f, StagePieceKind.Target)));
        factory.Add("test/aim", prototype);

        // Two copies of one prototype show that places are relative to each copy and that nothing
        // is shared between them.
        var a = (AimShootChallenge)factory.Instantiate("test/aim", null, Vector3.Zero);
        var b = (AimShootChallenge)factory.Instantiate("test/aim", null, new Vector3(0f, 0f, 30f));
        world.Run(2);

        // The disc is a child of its piece's node, so the name is read from the parent.
        Assert.Equal(["Far", "Near", "Middle"], a.targetList.Select(t => t.Transform.Parent!.GameObject.Name));
        // Index 1 is Near, at local z 9; the second copy stands at z 30, which gives 39.
        Assert.Equal(new Vector3(1f, 0.6f, 39f), b.targetList[1].Transform.Position);
        Assert.Equal(15f, b.targetList[1].Transform.EulerAngles.Y, 2);
        Assert.All(a.targetList, t => Assert.NotNull(t.collider));
        Assert.Equal(3, a.TargetsCount);
        Assert.Equal([true, false, false], a.targetList.Select(t => t.meshRenderer!.Enabled));
        // A disc in both lists would let a hit in one stage change the other.
        Assert.Empty(a.targetList.Intersect(b.targetList));
    }

    [Fact]
    public void Marked_humans_become_the_stage_humans_in_template_order_with_the_content_arrow_over_each()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var factory = StageFactory.For(world);
        // Second stands farther away than First but is listed before it, so sorting by distance
        // would fail the test. The defender comes before both, so a wrongly included one would
        // shift the list.
        factory.Add("test/humans", factory.Prepare("test/humans", Template<HumanShootChallenge>(world, Ground,
            ("Loose", new Vector3(3f, 0f, 10f), 0f, StagePieceKind.Defender),
            ("Second", new Vector3(-2f, 0f, 16f), 0f, StagePieceKind.MarkedHuman),
            ("First", new Vector3(1f, 0f, 8f), 0f, StagePieceKind.MarkedHuman))));

        var stage = (HumanShootChallenge)factory.Instantiate("test/humans", null, Vector3.Zero);
        world.Run(2);

        // The loose defender is not one to knock down.
        Assert.Equal(["Second", "First"], stage.humanList.Select(h => h.Transform.Parent!.GameObject.Name));
        Assert.Equal(2, stage.HumansCount);
        Assert.Equal(2, stage.Arrows.Count);
        for (int i = 0; i < 2; i++)
        {
            var arrow = stage.Arrows[i].Transform;
            // As a child of the human, the arrow follows when the human moves.
            Assert.Same(stage.humanList[i].Transform, arrow.Parent);
            Assert.InRange(arrow.Position.Y, 2.5f, 3.5f); // over the head
            Assert.NotNull(arrow.GameObject.GetComponentInChildren<MeshRenderer>());
        }
    }

    [Theory]
    [InlineData(StagePieceKind.Target, typeof(Stage))]
    [InlineData(StagePieceKind.Target, typeof(HumanShootChallenge))]
    [InlineData(StagePieceKind.MarkedHuman, typeof(AimShootChallenge))]
    [InlineData(StagePieceKind.MarkedHuman, typeof(UsualSequenceChallenge))]
    public void A_challenge_piece_on_a_stage_of_another_kind_is_refused_with_the_piece_named(StagePieceKind kind, Type root)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var template = GameObject.CreateDetached(world, "stage");
        // The stage type comes from the test data, so the non-generic overload is used here
        // instead of Template.
        template.AddComponent(root);
        var node = GameObject.CreateDetached(world, "Odd");
        node.Transform.SetParent(template.Transform, false);
        node.AddComponent<StagePiece>().kind = kind;

        // The refusal comes from Prepare, before anything is registered or instantiated. The
        // message must name the template path, the piece and its kind, so that the faulty entry
        // can be found.
        var e = Assert.Throws<InvalidDataException>(() => StageFactory.For(world).Prepare("test/odd", template));
        Assert.Contains("test/odd", e.Message);
        Assert.Contains("'Odd'", e.Message);
        Assert.Contains(kind.ToString(), e.Message);
    }

    [Fact]
    public void A_ball_out_of_play_is_judged_once_by_the_challenge_itself()
    {
        using var w = new GameSceneWorld();
        w.Manager.endScreenDelay = 0f;
        w.Manager.SetDebugChallengeNumber(1); // the first aim-shoot challenge
        Assert.True(w.Manager.StartChallenge());
        var stage = Assert.IsType<AimShootChallenge>(w.Manager.Stages[0]);
        int outs = 0, loses = 0, levelLoses = 0;
        void Out() => outs++;
        // The event is static and passes the stage that lost, so losses of other stages are
        // filtered out.
        void Lose(Stage s) { if (s == stage) loses++; }
        void LevelLose() => levelLoses++;
        Level.OnBallOutOfBorder += Out;
        Stage.OnStageLose += Lose;
        Level.OnLevelLosed += LevelLose;
        try
        {
            var ball = w.Manager.Level!.Ball!;
            w.World.RunFor(0.5f, 1f / 60f);
            // A short kick; once the ball runs free it is carried off the side of the field.
            GeneratedChallengeTests.Shoot(w.World, new Vector2(0.1f, 0.1f));
            // Waits at most 300 steps, which is 5 seconds, for the ball to leave its guided
            // flight. The body is moved by hand just after that.
            for (int i = 0; i < 300 && ball.BallPhysics.CurrentBallState != BallState.FreePhysics; i++) w.World.Tick(1f / 60f);
            Assert.True(stage.IsShot);
            var body = ball.BallPhysics.MainRigidbody!;
            body.Position = new Vector3(-20f, 0.3f, 5f);
            // Without speed the ball stays where it was put, so its position alone decides the
            // outcome.
            body.Velocity = Vector3.Zero;
            w.World.RunFor(1f, 1f / 60f);

            // The border event may be raised again while the ball lies outside, so any count from
            // 1 up is accepted; the stage and the level must each report the loss once.
            Assert.True(outs >= 1);
            Assert.Equal(1, loses);
            Assert.Equal(1, levelLoses);
            // No disc was hit, so the count of those left still equals the total.
            Assert.Equal(stage.TargetsCount, stage.CurrentTargetsCount);
        }
        finally
        {
            Level.OnBallOutOfBorder -= Out;
            Stage.OnStageLose -= Lose;
            Level.OnLevelLosed -= LevelLose;
        }
    }
}
