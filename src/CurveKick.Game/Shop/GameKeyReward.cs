namespace CurveKick.Game.Shop;

/// <summary>The chances and coin range of the key chest's rewards (content "shop/game_key_reward").</summary>
public sealed class GameKeyReward
{
    public const string DefaultPath = "shop/game_key_reward";

    /// <summary>Chance that a chest holds a skin (the first chest always does while a key skin is locked).</summary>
    public float skinChance = 0.3f;
    /// <summary>Chance that the skin is a human (else a ball; the other kind when none of it is left).</summary>
    public float humanChance = 0.6f;
    public float beginCoinsValue = 50f;
    public float endCoinsValue = 250f;
    public float step = 25f;

    public static GameKeyReward Load(World world, string path = DefaultPath)
    {
        var r = world.Resources.LoadJson<GameKeyReward>(path);
        RewardOdds.Check(path, ("skinChance", r.skinChance), ("humanChance", r.humanChance),
            ("beginCoinsValue", r.beginCoinsValue), ("endCoinsValue", r.endCoinsValue), ("step", r.step));
        return r;
    }
}
