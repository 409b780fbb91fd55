/*
 * Builds a level in a BuildingWorld, has the generator replace one stage by its index, and
 * compares the new stage with the old one: list slot, position, parent, path and key. The order is
 * store, build, collect, reset, because the key's place is read from the store when the level is
 * built and a key must be picked up before its stage is replaced. A second test passes indexes
 * that name no stage and expects the list to stay as it was.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using static CurveKick.Game.Tests.Building.BuildingContent;

namespace CurveKick.Game.Tests.Building;

public class StageRebuildTests
{
    public enum Key { None, Waiting, Collected }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Waiting)]
    [InlineData(Key.Collected)]
    public void A_rebuilt_stage_keeps_its_place_its_position_and_a_key_not_yet_picked_up(Key key)
    {
        using var w = new BuildingWorld(d => { d.testLevelType = LevelType.Game; d.TESTPATHS = [P("field/a"), P("forest/b"), P("field/c")]; });
        // The key goes to the stage after the first: a replay of level 5 keeps the stored stage.
        w.Store.SetInt(Generator.LAST_LEVEL_NUMBER_WITH_KEY, 5);
        w.Store.SetInt(Generator.LAST_STAGE_NUMBER_WITH_KEY, 1);
        // Level 0 does not match the stored key level 5, so stage 1 gets no key; level 5 matches
        // and puts it there.
        var stages = w.Build(key == Key.None ? 0 : 5, out _);
        var old = stages[1];
        Assert.Equal(key != Key.None, old.CurrentGameKey != null);
        if (key == Key.Collected) Collect(w, old.CurrentGameKey!);

        // Slot 1 is read inside the handler, because after ResetStage returns it already holds the
        // new stage.
        var heard = new List<(Stage Stage, Stage InPlace)>();
        void Heard(Stage s) => heard.Add((s, w.Generator.Stages[1]));
        // The event is static, so the finally block must unsubscribe or the handler would outlive
        // this test's world.
        Generator.OnStageReset += Heard;
        Stage? rebuilt;
        try { rebuilt = w.Generator.ResetStage(1); }
        finally { Generator.OnStageReset -= Heard; }
        w.World.Tick(1f / 60f);

        Assert.NotNull(rebuilt);
        Assert.True(old.IsDestroyed);
        Assert.Equal(3, w.Generator.Stages.Count);
        Assert.Same(rebuilt, w.Generator.Stages[1]);
        Assert.Equal(new Vector3(0f, 0f, 30f), rebuilt!.Transform.Position);
        Assert.Same(w.Generator.Transform, rebuilt.Transform.Parent);
        Assert.False(rebuilt.planeMesh!.GameObject.ActiveSelf);
        Assert.Equal(P("forest/b"), w.Generator.PathOf(rebuilt));
        Assert.Null(w.Generator.PathOf(old));
        // The level hears of the new stage before it takes the old one's place.
        Assert.Equal([(rebuilt, old)], heard);
        // A collected key must not come back, so of the three cases just Waiting expects one.
        Assert.Equal(key == Key.Waiting, rebuilt.CurrentGameKey != null);
        Assert.Equal(key == Key.Waiting, rebuilt.IsKeyOnStage);
        // The ground is not rebuilt.
        Assert.Equal(new Vector3(10f, 0f, 120f), w.Generator.GroundRenderer.Mesh!.Bounds().Max);
    }

    [Fact]
    public void A_stage_number_that_names_no_stage_rebuilds_nothing()
    {
        using var w = new BuildingWorld();
        w.Build(0, out _);
        var before = w.Generator.Stages.ToList();

        Assert.Null(w.Generator.ResetStage(3));
        Assert.Null(w.Generator.ResetStage(-1));

        Assert.Equal(before, w.Generator.Stages);
        Assert.True(w.World.Log.Contains("ResetStage: the level has no stage 3"));
    }

    /// <summary>Puts a ball into the key's pickup volume for a few physics steps.</summary>
    private static void Collect(BuildingWorld w, GameKey key)
    {
        var ball = new GameObject(w.World, "Ball", w.Scene) { Tag = FootballGoal.BALL_TAG };
        ball.SetActive(false);
        ball.Transform.Position = key.Transform.Position;
        ball.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        ball.AddComponent<Ball>();
        ball.SetActive(true);
        w.World.RunFor(0.1f);
        Assert.True(key.IsKeyCollected);
        // The ball stands where the key was. Left there, it could pick up a key wrongly put on the
        // rebuilt stage and hide the error.
        w.World.DestroyImmediate(ball);
    }
}
