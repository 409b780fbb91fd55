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
        var faults = new List<string>();
        if (r.skinChance is < 0f or > 1f) faults.Add($"skinChance {r.skinChance} is not a chance (0 to 1)");
        if (r.humanChance is < 0f or > 1f) faults.Add($"humanChance {r.humanChance} is not a chance (0 to 1)");
        if (r.step <= 0f) faults.Add("step must be above 0");
        if (r.endCoinsValue < r.beginCoinsValue || r.beginCoinsValue < 0f) faults.Add("the coin range runs from beginCoinsValue ≥ 0 up to endCoinsValue");
        if (faults.Count > 0) throw new CurveKick.Engine.Resources.ContentException("content/" + path + ".json", null, string.Join("; ", faults));
        return r;
    }
}
