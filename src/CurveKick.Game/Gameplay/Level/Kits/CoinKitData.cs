namespace CurveKick.Game.Gameplay;

/// <summary>The coin kit from "stage_kits/coin.json": a spinning gold disc standing upright above its origin.</summary>
public sealed class CoinKitData
{
    public const string FileName = "coin.json";

    /// <summary>Coins one pickup is worth.</summary>
    public required int addedCoinsCount;
    public required float radius;
    public required float thickness;
    public required Color color;
    public required Color rimColor;
    /// <summary>Height of the coin's centre above its origin.</summary>
    public required float hoverHeight;
    /// <summary>Radius of the pickup volume (a little larger than the disc, so a near miss still counts).</summary>
    public required float triggerRadius;
    public required float spinDegreesPerSecond;
    public required string pickupEffect;
    public required string idleEffect;

    public static CoinKitData Load(World world) => KitFiles.Load<CoinKitData>(world, FileName, static d => d.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static CoinKitData Load(string path) => TuningJson.Load<CoinKitData>(path, static d => d.Validate());

    public CoinKitData Copy() => (CoinKitData)MemberwiseClone();

    private void Validate()
    {
        if (addedCoinsCount < 0) throw new InvalidDataException($"'addedCoinsCount' must be 0 or more, is {addedCoinsCount}.");
        TuningJson.RequirePositive(radius, nameof(radius));
        TuningJson.RequirePositive(thickness, nameof(thickness));
        TuningJson.RequireAtLeast(hoverHeight, 0f, nameof(hoverHeight));
        TuningJson.RequirePositive(triggerRadius, nameof(triggerRadius));
        TuningJson.RequireFinite(spinDegreesPerSecond, nameof(spinDegreesPerSecond));
        TuningJson.Require(pickupEffect, nameof(pickupEffect));
        TuningJson.Require(idleEffect, nameof(idleEffect));
    }
}
