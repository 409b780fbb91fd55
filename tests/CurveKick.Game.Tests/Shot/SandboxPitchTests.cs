/*
 * Plays the sandbox pitch from finger drag to ball reset and checks what its SandboxReferee
 * reports. Build creates the scene and finds the referee; the tests then drag, let world time pass
 * and read goals, coins, ball state and shot availability. The waits add up kick delay, flight,
 * reset delay and camera return, so a change to one of those timings can break a check that
 * depends on it.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Sandbox;

namespace CurveKick.Game.Tests.Shot;

/// <summary>The window's sandbox pitch, built from the shipped content and played through the real loop.</summary>
public class SandboxPitchTests
{
    private static readonly Vector2 Begin = new(0.5f, 0.3f);

    private static SandboxReferee Build(ShotScene s)
    {
        SandboxScene.Build(s.Scene);
        s.World.Tick(ShotScene.Frame);
        return s.World.FindObjectOfType<SandboxReferee>()!;
    }

    /// <summary>
    /// The drag is in screen fractions, and each of the three calls runs one frame.
    /// </summary>
    private static void Drag(ShotScene s, Vector2 drag)
    {
        s.BeginDrag(Begin);
        s.DragTo(Begin + drag);
        s.Release(Begin + drag);
    }

    private static int Collected(SandboxReferee referee) => referee.coins.Count(c => c.IsCoinsCollected);

    // The footballer's run-up: the ball leaves at the kick clip's hit, 0.84 s after the release.
    private const float KickDelay = 0.9f;

    [Fact]
    public void A_bent_shot_scores_pays_its_coin_and_the_ball_comes_back_on_fire()
    {
        using var s = new ShotScene();
        s.AddServices();
        var wallet = s.Profile;
        // A missing wallet counts as 0, so the sum checked after the goal holds whether or not it
        // existed before.
        float coinsBefore = wallet.GetWallet<CoinCurrency>()?.Amount ?? 0f;

        var referee = Build(s);
        var ball = referee.ball!;
        var spot = ball.Transform.Position;
        Assert.True(referee.IsShotAvailable);

        // The aim shows while dragging and goes at release.
        var fullRight = Begin + new Vector2(ShotTuning.Load(s.World).maxXOffset, 0f);
        // Goes step by step instead of through Drag, because the aim has to be inspected between
        // the move and the release.
        s.BeginDrag(Begin);
        s.DragTo(fullRight);
        Assert.True(referee.aim!.ExistedCircles.Count > 5);
        s.Release(fullRight);
        Assert.Empty(referee.aim.ExistedCircles);
        // The shot is already used up at release, although the ball leaves only with the kick.
        Assert.False(referee.IsShotAvailable);

        // Runs 2.9 s, which leaves about 2 s of flight after the kick at 0.84 s.
        s.World.RunFor(2f + KickDelay);
        Assert.True(s.World.Log.Contains("goal"));
        Assert.Equal(1, referee.GoalsCount);
        Assert.True(referee.confetti!.particleSystems.Sum(p => p.ParticleCount) > 50);
        Assert.Equal(1, Collected(referee));
        Assert.Equal(coinsBefore + referee.coins[0].addedCoinsCount, wallet.GetWallet<CoinCurrency>()!.Amount);

        // Put back, coins and all, with the fire trail; the next shot waits for the camera.
        s.World.RunFor(3f);
        Assert.Equal(BallState.PrepareShot, ball.BallPhysics.CurrentBallState);
        VectorAssert.Near(spot, ball.Transform.Position, 1e-4f);
        Assert.Equal(0, Collected(referee));
        Assert.Equal("FireTrail", ball.CurrentTrail!.GameObject.Name);
        Assert.True(referee.IsShotAvailable);
    }

    [Fact]
    public void A_shot_into_the_defenders_is_put_back_after_it_stops_and_a_fall_off_the_pitch_at_once()
    {
        using var s = new ShotScene();
        var referee = Build(s);
        var ball = referee.ball!;
        var spot = ball.Transform.Position;
        int stops = 0;
        ball.BallPhysics.OnBallStopped += () => stops++;

        // With no sideways part the shot does not bend, so it runs into the defenders.
        Drag(s, new Vector2(0f, 0.1f));
        // Gives up after 600 frames, or 10 s, so a ball that never stops fails the next check
        // instead of hanging the test.
        for (int i = 0; i < 600 && stops == 0; i++) s.World.Tick(ShotScene.Frame);
        Assert.Equal(1, stops);
        Assert.True(referee.IsBallInPlay);
        // A stop does not end play by itself; the referee waits resetDelay first. The extra 0.05 s
        // is three frames of margin.
        s.World.RunFor(referee.resetDelay + 0.05f);
        Assert.False(referee.IsBallInPlay);
        VectorAssert.Near(spot, ball.Transform.Position, 1e-4f);
        Assert.False(referee.IsShotAvailable, "the camera is still on its way");
        s.World.RunFor(1f);
        Assert.True(referee.IsShotAvailable);
        Assert.Equal(0, referee.GoalsCount);

        Drag(s, new Vector2(0.2f, 0f));
        // Runs 1.2 s, so the ball has been in flight for about 0.36 s when it is moved.
        s.World.RunFor(0.3f + KickDelay);
        // Ends the curve flight first, so that it no longer steers the ball away from the position
        // set next.
        ball.BallPhysics.CurrentBallState = BallState.FreePhysics;
        ball.BallPhysics.MainRigidbody!.Position = new Vector3(30f, referee.fallHeight - 1f, 10f);
        // Two frames are enough here: a fall below fallHeight does not wait for resetDelay.
        s.World.Tick(ShotScene.Frame);
        s.World.Tick(ShotScene.Frame);
        Assert.False(referee.IsBallInPlay);
        VectorAssert.Near(spot, ball.Transform.Position, 1e-4f);
    }
}
