/*
 * Checks how CameraFollower places the camera: at once when a level is created, and by a timed
 * glide when the next stage is ready. Each test announces a ball, creates a level, then raises the
 * Level events and steps the world, comparing the camera's position with the state changes that
 * ShotScene records. The follower has to exist before the ball is announced, because it takes its
 * target from that event. The events are static, so each scene is disposed with its test to drop
 * its subscriptions.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class CameraFollowerTests
{
    /// <summary>
    /// The three offsets differ in both Y and Z, so a camera that picked the wrong one fails the
    /// position check.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 5f, -5f);
    private static readonly Vector3 BonusOffset = new(0f, 7f, -8f);
    private static readonly Vector3 SequenceOffset = new(1f, 4f, -3f);

    private static void Fixture(CameraFollower f)
    {
        f.offset = Offset;
        f.bonusLevelOffset = BonusOffset;
        f.usualSequenceChallengeOffset = SequenceOffset;
        f.newLevelDuration = 1f;
        // Ease-in (t²) so that a half-way glide sits at a quarter of the way.
        f.newLevelCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));
    }

    /// <summary>
    /// Leaves the camera in Follow at ball plus offset, for a Game level (1, 5.2, -2), with two
    /// state changes already recorded. The tweak runs after Fixture and so overrides its values.
    /// The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (ShotScene Scene, CameraFollower Camera, Ball Ball) StartLevel(LevelType type = LevelType.Game, Action<CameraFollower>? tweak = null)
    {
        var s = new ShotScene();
        var camera = s.Add<CameraFollower>("Camera", f => { Fixture(f); tweak?.Invoke(f); });
        var ball = s.AddBall(new Vector3(1f, 0.2f, 3f));
        Level.RaiseBallCreated(ball);
        s.CreateLevel(type);
        return (s, camera, ball);
    }

    /// <summary>
    /// Of the challenges listed, UsualSequence has an offset of its own; HumanShoot and AimShoot
    /// use the normal one.
    /// </summary>
    public static TheoryData<LevelType, ChallengeType, Vector3> OffsetCases => new()
    {
        { LevelType.Game, ChallengeType.None, Offset },
        { LevelType.Bonus, ChallengeType.None, BonusOffset },
        { LevelType.Challenge, ChallengeType.UsualSequence, SequenceOffset },
        { LevelType.Challenge, ChallengeType.HumanShoot, Offset },
        { LevelType.Challenge, ChallengeType.AimShoot, Offset },
    };

    [Theory]
    [MemberData(nameof(OffsetCases))]
    public void A_new_level_snaps_the_camera_to_the_ball_before_the_first_frame(LevelType type, ChallengeType challenge, Vector3 expected)
    {
        // Built by hand instead of through StartLevel, so that the state before the ball and the
        // target before the level can be checked.
        using var s = new ShotScene();
        var camera = s.Add<CameraFollower>("Camera", Fixture);
        Assert.Equal(CameraState.None, camera.CurrentCameraState);
        var ball = s.AddBall(new Vector3(1f, 0.2f, 3f));
        Level.RaiseBallCreated(ball);
        Assert.Same(ball.Transform, camera.FollowTransform);

        s.CreateLevel(type, challenge);

        VectorAssert.Near(ball.Transform.Position + expected, camera.Transform.Position);
        // No frame has run yet, so both changes happen inside the level-created event; even a snap
        // passes through PrepareShot.
        Assert.Equal([(CameraState.None, CameraState.PrepareShot), (CameraState.PrepareShot, CameraState.Follow)], s.CameraChanges);
        Assert.Equal(CameraState.Follow, camera.CurrentCameraState);
    }

    [Fact]
    public void Next_stage_glides_to_the_target_taken_when_the_glide_starts()
    {
        var (s, camera, ball) = StartLevel();
        using var _ = s;
        var start = camera.Transform.Position;
        ball.Transform.Position = new Vector3(-2f, 0.2f, 25f);
        var target = ball.Transform.Position + Offset;
        // Drops the two changes made by StartLevel, so that the list holds the glide's own.
        s.CameraChanges.Clear();

        Level.RaiseNextStageReady();
        Assert.Equal([(CameraState.Follow, CameraState.PrepareShot)], s.CameraChanges);
        // The event only starts the glide; the camera first moves when the world is stepped.
        Assert.Equal(start, camera.Transform.Position);

        s.World.Run(30);
        // From (1, 5.2, -2) to (-2, 5.2, 20), a quarter of the way is (0.25, 5.2, 3.5).
        VectorAssert.Near(start + (target - start) * 0.25f, camera.Transform.Position, 1e-2f, "half-way, eased");
        Assert.True(s.World.Tweens.IsTweening(camera.newLevelMoveId), "the glide is a tween others can find by its id");

        // Neither a second ready nor a moving ball changes the running glide.
        Level.RaiseNextStageReady();
        // Reading the ball again would move the target to (10, 5, 35).
        ball.Transform.Position = new Vector3(10f, 0f, 40f);
        // Frame 59 of a 60-frame glide is still PrepareShot; the two frames after it pass the end
        // with one to spare.
        s.World.Run(29);
        Assert.Equal(CameraState.PrepareShot, camera.CurrentCameraState);
        s.World.Run(2);

        VectorAssert.Near(target, camera.Transform.Position);
        Assert.Equal([(CameraState.Follow, CameraState.PrepareShot), (CameraState.PrepareShot, CameraState.Follow)], s.CameraChanges);
        Assert.False(s.World.Tweens.IsTweening(camera.newLevelMoveId));
        // In Follow the camera stays at the glide's target, although the ball is now far away.
        s.World.Run(10);
        VectorAssert.Near(target, camera.Transform.Position);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Frozen_axes_keep_the_camera_where_it_is(bool freezeX, bool freezeY)
    {
        var (s, camera, ball) = StartLevel(tweak: f => { f.freezeX = freezeX; f.freezeY = freezeY; });
        using var _ = s;
        var start = camera.Transform.Position;
        ball.Transform.Position = new Vector3(-4f, 2f, 25f);

        Level.RaiseNextStageReady();
        // Seventy frames outlast the one-second glide. With X frozen the camera ends at (1, 7,
        // 20), with Y frozen at (-4, 5.2, 20).
        s.World.Run(70);

        var end = camera.Transform.Position;
        var free = ball.Transform.Position + Offset;
        Assert.Equal(freezeX ? start.X : free.X, end.X, 3);
        Assert.Equal(freezeY ? start.Y : free.Y, end.Y, 3);
        Assert.Equal(free.Z, end.Z, 3);
    }

    [Fact]
    public void A_level_built_during_a_glide_snaps_to_the_new_ball()
    {
        var (s, camera, ball) = StartLevel();
        using var _ = s;
        ball.Transform.Position = new Vector3(0f, 0.2f, 25f);
        Level.RaiseNextStageReady();
        // Stops the glide after 10 of its 60 frames, so that it is still running when the new
        // level arrives.
        s.World.Run(10);

        var newBall = s.AddBall(new Vector3(3f, 0.2f, 2f));
        Level.RaiseBallCreated(newBall);
        s.CreateLevel(LevelType.Bonus);

        VectorAssert.Near(newBall.Transform.Position + BonusOffset, camera.Transform.Position);
        Assert.Equal(CameraState.Follow, camera.CurrentCameraState);
        // Long enough for the old glide's remaining 50 frames; if it were still alive, it would
        // pull the camera off the new ball.
        s.World.Run(60);
        VectorAssert.Near(newBall.Transform.Position + BonusOffset, camera.Transform.Position);
    }

    [Fact]
    public void A_destroyed_follower_stops_gliding_and_listening()
    {
        var (s, camera, ball) = StartLevel();
        using var _ = s;
        ball.Transform.Position = new Vector3(0f, 0.2f, 25f);
        Level.RaiseNextStageReady();
        s.World.Run(10);
        // Only the component is destroyed, so its object is kept here to read the position
        // afterwards.
        var cameraObject = camera.GameObject;
        s.World.DestroyImmediate(camera);
        // This literal has to match the follower's newLevelMoveId, or the check would pass without
        // testing anything.
        Assert.False(s.World.Tweens.IsTweening("new_level_move_id"));
        var where = cameraObject.Transform.Position;
        s.CameraChanges.Clear();

        s.World.Run(60);
        Level.RaiseNextStageReady();
        s.CreateLevel(LevelType.Game);

        Assert.Empty(s.CameraChanges);
        Assert.Equal(where, cameraObject.Transform.Position);
    }
}
