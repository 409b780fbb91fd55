/*
 * Tests how the map is laid out without running the game around it. Bare builds the map scene in a
 * small world and records the two events that announce the ball in place and swiping allowed; Lay
 * then generates a strip and Run advances time. The tests work out expected places from level
 * numbers, stage positions and mesh bounds, and compare them with the flight, goal frames, digits,
 * transition pieces and merged ground. Lay takes the level to play counted from 1, while the stage
 * lists count from 0, so 6 means index 5.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Tests.Map;

/// <summary>The map scene built from its templates in a world of its own, laid out by hand as the level manager would.</summary>
public sealed class MapLayoutTests
{
    private sealed class Bare : GameTestWorld
    {
        /// <summary>
        /// The order matters: services first, then the scene, then a tick of zero length to run a
        /// frame without moving time. The handlers are added before any strip is laid, because at
        /// the first level both events are raised within Lay itself.
        /// </summary>
        public Bare() : base(seed: 2)
        {
            AddServices(statistics: true, pool: true);
            var scene = World.Scenes.Create(MapScene.NAME);
            using (World.Enter()) MapScene.Build(scene);
            Map = scene.RootObjects[0].GetComponent<WorldMap.Map>()!;
            World.Tick(0f);
            using (World.Enter())
            {
                WorldMap.Map.OnBallInNeededPlace += forced => BallReady.Add(forced);
                MapSwipeController.OnSwipeAvailable += () => SwipeAvailable++;
            }
        }

        public WorldMap.Map Map { get; }
        public MapGenerator Generator => Map.generator!;
        public List<bool> BallReady { get; } = new();
        public int SwipeAvailable { get; set; }

        public void Lay(int nextLevelIndex, int start, params StageType[] types)
        {
            // Without types the strip is twelve field stages, enough for tests that do not care
            // about scenery.
            using (World.Enter()) Map.GenerateMap(nextLevelIndex, types.Length > 0 ? types.ToList() : Enumerable.Repeat(StageType.Field, 12).ToList(), start);
        }

        public void Run(float seconds)
        {
            // Time moves in whole frames, so the run lasts at least the given seconds and may end
            // up to a frame later; zero runs no frame.
            for (float t = 0f; t < seconds; t += MapWorld.Frame) World.Tick(MapWorld.Frame);
        }
    }

    [Theory]
    // start number, distance back: the points at passed goals are pulled out by maxOffset at even
    // numbers (left at 2 mod 4, right at 0 mod 4), never at the level just before the one to play.
    [InlineData(7, 3, new[] { -1, 0 })]      // levels 10, 11 (then 12 to play)
    [InlineData(8, 3, new[] { 0, 0 })]       // 11, 12 — 12 is the last before 13
    [InlineData(8, 4, new[] { -1, 0, 0 })]   // 10, 11, 12
    [InlineData(5, 4, new[] { 0, 1, 0 })]    // 7, 8, 9
    public void The_ball_flies_from_a_few_levels_back_through_the_passed_goals(int start, int distance, int[] factors)
    {
        // Worked for the first row: the flight begins at index 6 - 3 = 3, which shows level 7 + 3
        // = 10. It passes the goals of 10 and 11 and ends before index 5, level 12. Level 10 is 2
        // mod 4, so its point is pulled left; 11 is the last one passed and stays in the middle.
        using var w = new Bare();
        w.Map.distanceToFirstLevel = distance;
        w.Lay(nextLevelIndex: 6, start);
        var stages = w.Map.ExistedStages;
        int begin = 6 - distance;

        Assert.Equal(5, w.Map.CurrentLevelIndex);
        Assert.Equal(begin, w.Map.BeginStageIndex);
        Assert.Equal(factors.Length, w.Map.GoalsCount);
        VectorAssert.Near(stages[begin].BallPosition, w.Map.BallPositions[0], what: "flight start");
        // The first ball position is the start of the flight, so the point for goal k stands at k
        // + 1.
        for (int k = 0; k < factors.Length; k++)
            VectorAssert.Near(stages[begin + k].GoalPosition + new Vector3(factors[k] * w.Map.maxOffset, 0, 0), w.Map.BallPositions[k + 1], what: $"point {k + 1}");
        VectorAssert.Near(stages[begin].BallPosition, w.Map.ball!.Transform.Position, what: "flying ball");
        VectorAssert.Near(stages[5].BallPosition, w.Map.nextLevelMapBall!.Transform.Position, what: "waiting ball");
        // Nothing may be announced while the ball has still to fly, or swiping would open too
        // early.
        Assert.Empty(w.BallReady);

        // The kick, the flight, the camera's two legs: the footballer ends at the waiting ball.
        w.Run(9f);
        Assert.True(w.Map.IsAnimationEnded, string.Join("\n", w.World.Log.Recent.Select(e => e.Message)) + $" anim={w.Map.PlayerAnimation?.Animator != null} running={w.Map.PlayerAnimation?.IsRunning}");
        // False says that the ball really flew there. At the first level, where there is no
        // flight, the same event carries true.
        Assert.Equal([false], w.BallReady);
        Assert.Equal(1, w.SwipeAvailable);
        var footballer = w.Map.PlayerAnimation!;
        // The height is taken from the ball, so only X and Z are compared.
        VectorAssert.Near(stages[5].BallPosition + new Vector3(footballer.xOffset, 0, footballer.zOffset), footballer.Transform.Position with { Y = stages[5].BallPosition.Y }, 1e-3f, "footballer");
        Assert.False(w.Map.nextLevelMapBall.IsDestroyed);
        // The flown ball was let go past the last goal; the camera stands behind the level to play.
        Assert.True(w.Map.ball.Model!.Transform.Position.Z > stages[4].GoalPosition.Z - 0.5f, $"ball at {w.Map.ball.Model.Transform.Position}, map ball {w.Map.ball.Transform.Position}, goal {stages[4].GoalPosition}, v {w.Map.ball.Velocity}");
        Assert.Equal(stages[5].BallPosition.Z + w.Map.mapCameraController!.ballOffset.Z, w.Map.mapCameraController.Transform.Position.Z, 3);
    }

    [Fact]
    public void At_the_first_level_there_is_nothing_to_fly_through_and_swiping_is_allowed_at_once()
    {
        using var w = new Bare();
        w.Lay(nextLevelIndex: 1, start: 1);
        Assert.Equal(0, w.Map.CurrentLevelIndex);
        Assert.Equal(0, w.Map.GoalsCount);
        // Read straight after Lay, with no tick between: with no goals to pass, the announcement
        // cannot wait for a flight.
        Assert.Equal([true], w.BallReady);
        Assert.Equal(1, w.SwipeAvailable);
        Assert.True(w.Map.IsAnimationEnded);
        // The waiting ball is gone only after a frame has run, so one of zero length comes before
        // the check.
        w.World.Tick(0f);
        Assert.Null(w.Map.nextLevelMapBall);
        Assert.DoesNotContain(w.World.AllObjects, o => o.Name == "NextBall");
        var camera = w.Map.mapCameraController!.Transform.Position.Z;
        w.Run(4f); // no kick moves anything
        Assert.Equal(camera, w.Map.mapCameraController.Transform.Position.Z);
    }

    [Fact]
    public void Goal_frames_zigzag_by_level_number_and_show_from_the_level_before_the_one_to_play()
    {
        using var w = new Bare();
        w.Lay(nextLevelIndex: 6, start: 8); // indices 0..11 show 8..19, 13 is to play
        var stages = w.Map.ExistedStages;
        var g = w.Generator;
        for (int i = 0; i < stages.Count; i++)
        {
            int n = 8 + i;
            // Levels 8, 9, 10 and 11 give right, middle, left and middle: odd numbers stay in line
            // with the ball, and even ones alternate by their remainder on division by 4.
            float expected = stages[i].BallPosition.X + (n % 2 == 1 ? 0f : n % 4 == 2 ? g.leftXOffset : g.rightXOffset);
            Assert.Equal(expected, stages[i].GoalPosition.X, 3);
            // True from index 4 on, that is from level 12, the one before 13; the frames of 8 to
            // 11 are hidden.
            Assert.Equal(i + 1 >= 5, stages[i].footballGoalsTransform!.GameObject.ActiveSelf);
            Assert.Equal(n, g.Numbers[i].Value);
        }
        Assert.Equal(13, g.OurLevelNumber);
        Assert.Same(g.nextLevelNumberMaterial, g.Numbers[5].Digits[0].Material);
        Assert.Same(g.numberDefaultMaterial, g.Numbers[4].Digits[0].Material);
    }

    [Fact]
    public void A_two_digit_number_keeps_the_gap_between_its_digits_and_is_centred()
    {
        using var w = new Bare();
        var number = w.World.Instantiate(w.Generator.numberPrefab!);
        // A place away from the origin shows that the digits are centred on the number itself and
        // not on the world.
        number.Transform.Position = new Vector3(100f, 0f, 0f);
        number.SetNumber(10, null);
        Assert.Equal(2, number.Digits.Count);
        var (one, zero) = (Bounds(number.Digits[0]), Bounds(number.Digits[1]));
        Assert.Equal(number.distanceBetweenNumbers, zero.Min.X - one.Max.X, 3);
        Assert.Equal(100f, (one.Min.X + zero.Max.X) * 0.5f, 3);
        Assert.Equal(0.2f, number.distanceBetweenNumbers);

        number.SetNumber(7, null);
        w.World.Tick(0f);
        // Digits of the earlier 10 may still be listed though destroyed, so only the live one is
        // measured.
        var seven = Bounds(Assert.Single(number.Digits, d => !d.IsDestroyed));
        Assert.Equal(100f, (seven.Min.X + seven.Max.X) * 0.5f, 3);

        static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
        {
            var (min, max) = r.Mesh!.Bounds();
            var m = r.Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(min, m);
            var b = Vector3.Transform(max, m);
            // A turn or a negative scale can swap the two corners, so they are sorted again per
            // axis. Two corners are enough only while the digit is turned in steps that keep its
            // box along the axes.
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    /// <summary>
    /// Each row gives the strip, the changes for which a piece exists, and for each piece expected
    /// whether it is turned round. The length of the last array is thus also the number of pieces:
    /// "there and back" expects two from a single entry, the second one turned.
    /// </summary>
    public static TheoryData<string, StageType[], (StageType From, StageType To)[], bool[]> Transitions => new()
    {
        { "a piece for the change", [StageType.Field, StageType.Field, StageType.Beach], [(StageType.Field, StageType.Beach)], [false] },
        { "the reverse piece, turned", [StageType.Field, StageType.Field, StageType.Beach], [(StageType.Beach, StageType.Field)], [true] },
        { "no piece for the change", [StageType.Field, StageType.Field, StageType.Beach], [(StageType.City, StageType.Beach)], [] },
        { "there and back", [StageType.Field, StageType.Beach, StageType.Beach, StageType.Field], [(StageType.Field, StageType.Beach)], [false, true] },
        { "no change", [StageType.Winter, StageType.Winter, StageType.Winter], [(StageType.Winter, StageType.Field)], [] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_change_of_scenery_gets_its_transition_piece_between_the_two_stages(string what, StageType[] types, (StageType From, StageType To)[] pieces, bool[] mirrored)
    {
        using var w = new Bare();
        var g = w.Generator;
        // The rows are about which change gets a piece, not how it looks, so all entries share the
        // mesh of the first shipped one.
        var template = g.intermediateStageInfos[0].meshFilterPrefab;
        g.intermediateStageInfos = pieces.Select(p => new IntermediateStageInfo { from = p.From, to = p.To, meshFilterPrefab = template }).ToList();
        w.Lay(nextLevelIndex: 1, start: 1, types);

        var stages = w.Map.ExistedStages;
        Assert.True(types.SequenceEqual(stages.Select(s => s.StageType)), what);
        Assert.Equal(mirrored.Length, g.Pieces.Count);
        int p = 0;
        // ZSize is half a stage's length, so a stage reaches from its position minus ZSize to its
        // position plus ZSize. From here on, end is the far edge of what has been laid so far.
        float end = stages[0].Transform.Position.Z - stages[0].ZSize;
        for (int i = 0; i < stages.Count; i++)
        {
            var start = stages[i].Transform.Position.Z - stages[i].ZSize;
            // A piece is expected where the scenery changes and an entry exists for that change in
            // either direction. The check on p keeps the index within the expected pieces.
            if (i > 0 && types[i] != types[i - 1] && p < mirrored.Length && pieces.Any(x => (x.From, x.To) == (types[i - 1], types[i]) || (x.To, x.From) == (types[i - 1], types[i])))
            {
                var piece = g.Pieces[p];
                // Half the length of the piece, so its middle lies at end + extent and its far
                // edge at end + 2 * extent.
                var extent = (piece.GetComponent<MeshRenderer>()!.Mesh!.Bounds().Max.Z - piece.GetComponent<MeshRenderer>()!.Mesh!.Bounds().Min.Z) * 0.5f;
                Assert.Equal(end + extent, piece.Transform.Position.Z, 3);
                // A half turn can be reported as 180 or -180 degrees, so the sign is dropped.
                Assert.Equal(mirrored[p] ? 180f : 0f, MathF.Abs(piece.Transform.EulerAngles.Y), 1);
                Assert.Equal(MapGenerator.MAP_X_POSITION, piece.Transform.Position.X);
                Assert.False(piece.GetComponent<MeshRenderer>()!.Enabled); // merged into the ground
                end += 2 * extent;
                p++;
            }
            Assert.Equal(end, start, 3); // stages and pieces follow each other without gaps
            Assert.Equal(MapGenerator.MAP_X_POSITION, stages[i].Transform.Position.X);
            end = stages[i].Transform.Position.Z + stages[i].ZSize;
        }
        // Stages and pieces alike go into the ground mesh: four stages with two pieces make 6.
        Assert.Equal(stages.Count + mirrored.Length, g.CombinedPieceCount);
        // The merged ground lies under the strip.
        var ground = g.groundMeshFilter!;
        // The bounds are in the ground's own space and have to be brought into the world before
        // comparing them with stage positions.
        var (min, max) = ground.Mesh!.Bounds();
        Assert.Equal(MapGenerator.MAP_X_POSITION, ground.Transform.TransformPoint((min + max) * 0.5f).X, 1);
        Assert.Equal(stages[0].Transform.Position.Z - stages[0].ZSize, ground.Transform.TransformPoint(min).Z, 2);
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        // The merged mesh draws the ground now, so each stage's own plane is off.
        Assert.All(stages, s => Assert.False(s.planeRenderer!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_stretch_of_one_scenery_uses_every_model_of_it_before_repeating_one()
    {
        using var w = new Bare();
        var g = w.Generator;
        int models = g.stages.Count(s => s.StageType == StageType.City);
        // With a single model the test would pass without proving anything about repeats.
        Assert.True(models >= 2);
        // One round could avoid a repeat by luck; twenty make that unlikely.
        for (int round = 0; round < 20; round++)
        {
            w.Lay(nextLevelIndex: 1, start: 1, StageType.Field); // a new strip starts a new stretch
            // ToList makes the draws happen once. Left lazy, each assertion below would draw again
            // and use up the models.
            var drawn = Enumerable.Range(0, models).Select(_ => g.GetStageByType(StageType.City)).ToList();
            Assert.All(drawn, d => Assert.Equal(StageType.City, d!.StageType));
            Assert.Equal(models, drawn.Distinct().Count());
            // One draw more than there are models: the choice must start over and not run dry.
            Assert.Equal(StageType.City, g.GetStageByType(StageType.City)!.StageType); // then any of them again
        }
    }
}
