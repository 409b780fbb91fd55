/*
 * Checks what happens when a ball meets coins and keys: what is credited, which events follow in
 * which order, and what becomes of the objects and their effects. Each test builds a StageWorld,
 * adds a stage with goals and coins, creates the key where needed, then teleports or rolls a body
 * into the pieces. The results are read from the world's running event list, the wallet and the
 * effects still active. The last test covers where a key may be placed.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Stages;

public class CollectibleTests
{
    /// <summary>
    /// Shared goal position, from which the tests line up coins, keys and balls along Z. KeyCenter
    /// starts here, goes to the key anchor and then down by the bow radius plus half the shaft:
    /// with 0.2 and 0.4 the middle hangs 0.4 below the anchor.
    /// </summary>
    private static readonly Vector3 Goal = new(0f, 0f, 14f);
    // The kit's key hangs at the goal's key anchor with its middle this far below it.
    private static Vector3 KeyCenter(StageWorld w) =>
        Goal + w.Kits.Goal.keyAnchor!.Value - new Vector3(0f, w.Kits.GameKey.bowRadius + w.Kits.GameKey.shaftLength * 0.5f, 0f);

    [Fact]
    public void Coin_touched_twice_in_one_step_pays_once_and_leaves_with_its_idle_effect()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal }, coins: new[] { new Vector3(0f, 0f, 8f) }, setup: s => s.coins![0].addedCoinsCount = 5);
        var coin = stage.Coins[0];
        var counter = coin.GameObject.AddComponent<TriggerCounter>();
        // Taken before the pickup, because the test must still reach the effect once the coin is
        // gone.
        var idle = coin.idleEffect!;
        // The coin floats above its transform, so the hover height is added to hit its middle.
        var coinPosition = coin.Transform.Position + new Vector3(0f, w.Kits.Coin.hoverHeight, 0f);
        // Two colliders on the ball, both overlapping the coin from the same step on.
        var ball = w.AddBall(new Vector3(0f, 1f, -5f), secondRadius: 0.3f);
        // Runs two steps away from the coin first, so that both colliders enter it together after
        // the teleport.
        w.World.Run(2);

        StageWorld.Teleport(ball, coinPosition);
        w.World.Run(3);

        // Both colliders must really have entered, and in the same step; otherwise a single
        // payment would prove nothing.
        Assert.Equal(2, counter.Entries.Count);
        Assert.Equal(counter.Entries[0].Step, counter.Entries[1].Step);
        Assert.Equal(new[] { "coins:5", "coin" }, w.Events);
        Assert.Empty(stage.Coins);
        Assert.True(coin.GameObject.IsDestroyed);
        Assert.True(idle.GameObject.IsDestroyed);
        var pickup = Assert.Single(w.ActiveEffects(EffectNames.COIN_PICKUP));
        // The pickup effect hangs on the stage and not on the coin, so it can play on after the
        // coin is destroyed.
        Assert.Same(stage.Transform, pickup.Transform.Parent);
        Assert.Equal(coin.Transform.Position, pickup.Transform.Position);

        // The effect ends by itself and has to be gone after 1.2 seconds.
        w.World.RunFor(1.2f);
        Assert.Empty(w.ActiveEffects(EffectNames.COIN_PICKUP));
    }

    [Fact]
    public void Key_pickup_credits_one_key_through_the_profile_then_announces_it()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal });
        stage.CreateGameKey();
        w.World.Run(1);
        var key = stage.CurrentGameKey!;
        // Remembered now, because the effect played after the pickup is compared with this anchor
        // when the key no longer exists.
        var anchor = key.Transform.Parent!;
        var counter = key.GameObject.AddComponent<TriggerCounter>();
        var idle = Assert.Single(w.ActiveEffects(EffectNames.KEY_IDLE));
        Assert.Same(key.idleEffectTransform, idle.Transform.Parent);
        Assert.True(idle.GetComponent<ParticleSystem>()!.IsPlaying);
        var ball = w.AddBall(new Vector3(0f, 1f, -5f), secondRadius: 0.3f);
        w.World.Run(2);

        // Just in front of the key, short of the goal's volume.
        StageWorld.Teleport(ball, KeyCenter(w) - new Vector3(0f, 0f, 0.3f));
        w.World.Run(3);

        // (The key also overlaps the goal's volume; only the ball's entries count here.)
        Assert.Equal(2, counter.Entries.Count(e => e.Other.GameObject == ball.GameObject));
        // Two entries by the ball still give one key. The wallet changes before the pickup is
        // announced, so listeners to the key event already find it credited.
        Assert.Equal(new[] { "wallet:KeyCurrency:1", "key" }, w.Events);
        Assert.Equal(1f, w.Model.GetWallet<KeyCurrency>()!.Amount);
        // The count must also reach the store, not only the wallet in memory.
        Assert.Equal(1, w.Store.GetInt(GameKeyManager.CURRENT_KEYS_COUNT, 0));
        Assert.True(key.GameObject.IsDestroyed);
        Assert.Null(stage.CurrentGameKey);
        // IsKeyOnStage stays true after the pickup: it tells that the stage was given a key, while
        // CurrentGameKey tells whether one is still there.
        Assert.True(stage.IsKeyOnStage);
        // The glow went back to the pool; the pickup effect plays where the key hung.
        Assert.Empty(w.ActiveEffects(EffectNames.KEY_IDLE));
        Assert.True(w.Pool.HasPools(key.idleEffect!.GameObject));
        var collect = Assert.Single(w.ActiveEffects(EffectNames.KEY_COLLECT));
        Assert.Same(anchor, collect.Transform.Parent);

        // The ball rolling on through the goal scores but finds no key any more.
        w.Roll(ball, new Vector3(0f, 0f, 10f), 0.5f);
        // The event list is never cleared, so the first two entries are from the pickup and only
        // the last two are new.
        Assert.Equal(new[] { "wallet:KeyCurrency:1", "key", "completed:S", "announcer" }, w.Events);
        Assert.Equal(1, GameKeyManager.CurrentKeysCount);
    }

    [Fact]
    public void Ball_on_its_way_collects_coin_then_key_then_scores()
    {
        using var w = new StageWorld();
        var keyHeight = KeyCenter(w).Y;
        // Lowering the coin by its hover height puts its middle at the height of the key, so one
        // straight roll meets both.
        var stage = w.AddStage("S", new[] { Goal }, coins: new[] { new Vector3(0f, keyHeight - w.Kits.Coin.hoverHeight, 10f) });
        stage.CreateGameKey();
        // Starts at Z 6, before the coin at 10 and the goal at 14, so the order along the path
        // fixes the order of events.
        var ball = w.AddBall(new Vector3(0f, keyHeight, 6f));

        w.Roll(ball, new Vector3(0f, 0f, 10f), 1f);

        Assert.Equal(new[] { "coins:1", "coin", "wallet:KeyCurrency:1", "key", "completed:S", "announcer" }, w.Events);
    }

    [Fact]
    public void A_ball_tagged_body_without_ball_physics_scores_but_collects_nothing()
    {
        using var w = new StageWorld();
        var keyHeight = KeyCenter(w).Y;
        var stage = w.AddStage("S", new[] { Goal }, coins: new[] { new Vector3(0f, keyHeight - w.Kits.Coin.hoverHeight, 10f) });
        stage.CreateGameKey();
        // Takes the same path as a ball that collects both pieces, so only the lack of BallPhysics
        // can explain the difference.
        var body = w.AddTaggedBody(new Vector3(0f, keyHeight, 6f));

        w.Roll(body, new Vector3(0f, 0f, 10f), 1f);

        Assert.Equal(new[] { "completed:S", "announcer" }, w.Events);
        var coin = Assert.Single(stage.Coins);
        Assert.False(coin.IsCoinsCollected);
        Assert.NotNull(stage.CurrentGameKey);
        Assert.False(stage.CurrentGameKey!.IsKeyCollected);
        Assert.Equal(0f, w.Model.GetWallet<KeyCurrency>()!.Amount);
    }

    /// <summary>
    /// The three goal layouts that decide whether a key can be placed; only an anchor in the first
    /// goal counts.
    /// </summary>
    public enum Anchor { InFirstGoal, OnlyInSecondGoal, NoGoals }

    [Theory]
    [InlineData(Anchor.InFirstGoal, true)]
    [InlineData(Anchor.OnlyInSecondGoal, false)]
    [InlineData(Anchor.NoGoals, false)]
    public void Key_is_placed_only_when_the_first_goal_has_an_anchor(Anchor anchor, bool placed)
    {
        using var w = new StageWorld();
        // Only the copy loses its anchor. The shared kit keeps it, so the second goal built from
        // that kit has one that must be ignored.
        var bare = w.Kits.Goal.Copy();
        bare.keyAnchor = null;
        var stage = anchor switch
        {
            Anchor.InFirstGoal => w.AddStage("S", new[] { Goal }),
            Anchor.OnlyInSecondGoal => w.AddStage("S", new[] { Goal }, goalKit: bare,
                setup: s => s.footballGoals.Add(w.Kits.BuildGoal(s.Transform, new Vector3(0f, 0f, 30f)))),
            _ => w.AddStage("S", Array.Empty<Vector3>()),
        };
        var first = stage.footballGoals.Count > 0 ? stage.footballGoals[0] : null;
        // A scaled goal must not scale its key.
        if (first != null) first.Transform.LocalScale = new Vector3(1.5f);
        // Read before the key is created, because CreateGameKey moves the anchor from the goal to
        // the stage. It is null when there is no goal or no anchor.
        var anchorWorld = first?.KeyTransform?.Position;

        stage.CreateGameKey();
        stage.CreateGameKey(); // a second call keeps the one key
        w.World.Run(1);

        Assert.Equal(placed, stage.IsGameKeyAvailable);
        Assert.Equal(placed, stage.IsKeyOnStage);
        Assert.Equal(placed ? 1 : 0, w.ObjectsWith<GameKey>());
        // Layouts without a key have nothing more to check.
        if (!placed) { Assert.Null(stage.CurrentGameKey); return; }
        var key = stage.CurrentGameKey!;
        var keyAnchor = first!.KeyTransform!;
        // Under the goal the anchor would inherit the scale of 1.5. Under the stage it has scale
        // one, yet it must stay where the scaled goal had put it.
        Assert.Same(stage.Transform, keyAnchor.Parent);
        Assert.Equal(Vector3.One, keyAnchor.LocalScale);
        Assert.True(Vector3.Distance(anchorWorld!.Value, keyAnchor.Position) < 1e-4f);
        Assert.Same(keyAnchor, key.Transform.Parent);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        // The scale through all parents must come out as one; the tolerance allows for float
        // rounding.
        Assert.True(Vector3.Distance(Vector3.One, key.Transform.LossyScale) < 1e-4f);
    }
}
