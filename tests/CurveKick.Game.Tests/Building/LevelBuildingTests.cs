/*
 * Builds levels in a BuildingWorld and checks where the pieces stand, how the ground fits them,
 * what a reset leaves and what is stored. Expected positions are sums of the stage lengths in
 * BuildingContent. Some tests force their stages through testLevelType and TESTPATHS, while the
 * others use the pre-built levels. Build resets the generator before it generates, so whatever a
 * test adds to the history beforehand has to get through that reset too.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using static CurveKick.Game.Tests.Building.BuildingContent;

namespace CurveKick.Game.Tests.Building;

public class LevelBuildingTests
{
    /// <summary>
    /// In the first row lengths 30, 20 and 25 put the stages at 0, 30 and 50 and the end piece at
    /// 75. The mixed rows show that the end piece follows the first stage's scenery, and that
    /// tribune_last appears only when the level's last stage is a Field one.
    /// </summary>
    [Theory]
    // Stages (resource names); tribunes as name@z; the end piece as name@z.
    [InlineData("field/a field/b field/c", "tribune@0 tribune@30 tribune_last@50", "end_field@75")]
    [InlineData("forest/a field/a", "tribune_last@20", "end_forest@50")]
    [InlineData("field/a forest/a", "tribune@0", "end_field@50")]
    [InlineData("special/a field/b", "tribune@0 tribune_last@30", "end_special@50")]
    public void Stages_follow_each_other_with_tribunes_beside_field_stages_and_the_scenery_end_piece(string names, string tribunes, string end)
    {
        var paths = names.Split(' ').Select(P).ToList();
        using var w = new BuildingWorld(d => { d.testLevelType = LevelType.Game; d.TESTPATHS = paths; });

        var stages = w.Build(0, out var type);

        Assert.Equal(LevelType.Game, type);
        Assert.Equal(paths, w.BuiltPaths());
        // Running sum of the lengths so far, which is where the next stage must start.
        float z = 0f;
        foreach (var (stage, name) in stages.Zip(names.Split(' ')))
        {
            Assert.Equal(new Vector3(0f, 0f, z), stage.Transform.Position);
            Assert.Same(w.Generator.Transform, stage.Transform.Parent);
            // The stages' own planes are hidden because the generator draws the ground as one
            // mesh.
            Assert.False(stage.planeMesh!.GameObject.ActiveSelf);
            z += LengthOf(name);
        }
        Assert.Equal(z, w.Generator.GeneratePos);
        // The positions are whole numbers, so they print alike in every culture.
        Assert.Equal(tribunes, string.Join(' ', w.Generator.Tribunes.Select(t => $"{t.Name}@{t.Transform.Position.Z}")));
        Assert.All(w.Generator.Tribunes, t => Assert.Same(w.Generator.Transform, t.Transform.Parent));
        var piece = w.Generator.LastStagePiece!;
        Assert.Equal(end, $"{piece.Name}@{piece.Transform.Position.Z}");
    }

    [Fact]
    public void The_ground_is_one_mesh_with_one_collider_running_one_plane_past_the_last_stage()
    {
        using var w = new BuildingWorld();
        w.Build(0, out _); // field/a 30, field/b 20, field/c 25

        // The ground seen also runs one plane before the first stage, under the camera; the collider does not.
        var ground = w.Generator.GroundRenderer;
        var (min, max) = ground.Mesh!.Bounds();
        // The extra plane in front repeats the first stage's length, 30. The one behind repeats
        // the last stage's, so the far end is 30 + 20 + 25 + 25 = 100.
        Assert.Equal(new Vector3(-10f, 0f, -30f), min);
        Assert.Equal(new Vector3(10f, 0f, 100f), max);
        Assert.Equal("ground_field", ground.Material.Name);
        Assert.Equal(Vector3.Zero, w.Generator.Transform.Position);

        // The box keeps the plane's top and reaches the set thickness below it, on the ground layer.
        var box = Assert.Single(w.Generator.GameObject.GetComponents<BoxCollider>());
        Assert.Equal(new Vector3(20f, 1f, 100f), box.Size);
        // With a thickness of 1, a centre at y -0.5 puts the top at 0. The box starts at z 0, so
        // its centre lies at half of 100.
        Assert.Equal(new Vector3(0f, -0.5f, 50f), box.Center);
        Assert.Equal(8, w.Generator.GameObject.Layer);
        Assert.Equal(0.8f, box.Friction);
        Assert.Equal(0.3f, box.Bounciness);

        // A ball dropped anywhere on it lands on the surface.
        var ball = new GameObject(w.World, "Ball", w.Scene);
        // The stages end at z 75, so the ball falls on the extra plane behind them. With radius
        // 0.25 it should rest near y 0.25.
        ball.Transform.Position = new Vector3(3f, 1f, 90f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        w.World.RunFor(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);

        // The next level refits the same collider instead of adding one.
        w.Complete(LevelType.Game, 1);
        w.Build(1, out _); // field/d 30, field/e 30
        Assert.Same(box, Assert.Single(w.Generator.GameObject.GetComponents<BoxCollider>()));
        // Two stages of 30 and the extra plane of 30 make 90.
        Assert.Equal(new Vector3(20f, 1f, 90f), box.Size);
        Assert.Equal(new Vector3(0f, -0.5f, 45f), box.Center);

        // Torn down without a new level, nothing is left standing, not even an invisible ground.
        w.Generator.ResetGenerator();
        Assert.Null(ground.Mesh);
        Assert.False(box.Enabled);
    }

    [Fact]
    public void Reset_destroys_what_was_built_and_keeps_the_preload_the_cache_and_the_history()
    {
        using var w = new BuildingWorld();
        // Copied so that the checks below do not depend on the generator's own list, which the
        // reset empties.
        var stages = w.Build(0, out _).ToList();
        var built = stages.Select(s => s.GameObject).Concat(w.Generator.Tribunes).Append(w.Generator.LastStagePiece!).ToList();
        var preload = w.Generator.NextGeneratedStagesPaths;
        // Put in by hand, because no level is completed here that could fill the history.
        w.Generator.earlierGeneratedStages.Add(P("field/a"));

        w.Generator.ResetGenerator();
        // A frame passes before the check, so destruction that waits for the end of a frame counts
        // as well.
        w.World.Tick(1f / 60f);

        Assert.All(built, go => Assert.True(go.IsDestroyed));
        Assert.Empty(w.Generator.Stages);
        Assert.Empty(w.Generator.Tribunes);
        Assert.Null(w.Generator.LastStagePiece);
        Assert.Null(w.Generator.PathOf(stages[0]));
        Assert.Equal(0f, w.Generator.GeneratePos);
        // Must be the very same object: an equal list would mean the preload had been drawn again.
        Assert.Same(preload, w.Generator.NextGeneratedStagesPaths);
        Assert.True(w.Generator.IsTemplateCached(P("field/a")));
        Assert.Equal([P("field/a")], w.Generator.EarlierGeneratedStages);

        // The next build starts again at z = 0.
        w.Build(0, out _);
        Assert.Equal(0f, w.Generator.Stages[0].Transform.Position.Z);
    }

    [Fact]
    public void A_level_of_another_scenery_starts_the_history_anew()
    {
        using var w = new BuildingWorld(d => { d.testLevelType = LevelType.Game; d.TESTPATHS = [P("forest/a")]; });
        // A Field entry ahead of a Forest level, so the build must empty the history.
        w.Generator.earlierGeneratedStages.Add(P("field/a"));
        w.Build(0, out _);
        Assert.Empty(w.Generator.EarlierGeneratedStages);

        // This entry has the scenery of the level just built, so the next build must keep it.
        w.Generator.earlierGeneratedStages.Add(P("forest/b"));
        w.Build(0, out _);
        Assert.Equal([P("forest/b")], w.Generator.EarlierGeneratedStages);
    }

    [Fact]
    public void Levels_from_the_last_prebuilt_number_on_are_stored_and_keys_are_placed()
    {
        using var w = new BuildingWorld();
        // Completes levels 0 to 2 and leaves level 3 built but not completed.
        w.PlayUpTo(3, out _);
        // Level 5 is the last pre-built one: it is stored, level 3 is not.
        Assert.False(w.Store.HasKey("3_current_last_stage_number_0"));

        // Levels 3 and 4 are only reported as completed. Level 4 is not built, since the change to
        // Forest would bring a bonus level first.
        for (int level = 3; level < 5; level++) w.Complete(LevelType.Game, level + 1);
        // Marks Forest as the scenery already reached, so level 5 comes out as a game level and
        // not as the bonus level of a change.
        w.Store.SetInt(CurveKick.Game.Generation.Generator.LAST_STAGE_TYPE_NUMBER, (int)StageType.Forest);
        var stages = w.Build(5, out var type);
        Assert.Equal(LevelType.Game, type);
        // The store holds one path per stage, under the level number and the stage's index, and
        // these must match what was built.
        Assert.Equal([w.Store.GetString("5_current_last_stage_number_0"), w.Store.GetString("5_current_last_stage_number_1")], w.BuiltPaths());

        // Keys are allowed from level 1 on here: exactly one stage holds it, and it is recorded.
        var keyed = Assert.Single(stages, s => s.CurrentGameKey != null);
        Assert.Equal(5, w.Generator.LastLevelNumberWithKey);
        // The recorded number is the stage's zero-based place in the level.
        Assert.Equal(stages.IndexOf(keyed), w.Generator.LastStageNumberWithKey);
        // The key hangs on the goal's anchor, which both stages of level 5 have.
        Assert.Same(keyed.footballGoals[0].KeyTransform, keyed.CurrentGameKey!.Transform.Parent);
    }
}
