using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>The game key kit from "stage_kits/game_key.json": a bronze key hanging below its origin, turning slowly and glowing.</summary>
public sealed class GameKeyKitData
{
    public const string FileName = "game_key.json";

    public required Color color;
    /// <summary>Self-lit part of the key's colour, its glow.</summary>
    public required Color glowColor;
    /// <summary>Ring of the bow (its centre radius and tube radius).</summary>
    public required float bowRadius;
    public required float bowTube;
    public required float shaftLength;
    public required float shaftThickness;
    public required float toothLength;
    public required float triggerRadius;
    public required float spinDegreesPerSecond;
    /// <summary>Where the idle glow and the pickup effect appear, relative to the key.</summary>
    public required Vector3 idleEffectOffset;
    public required Vector3 collectEffectOffset;
    public required string collectEffect;
    public required string idleEffect;

    public static GameKeyKitData Load(World world) => KitFiles.Load<GameKeyKitData>(world, FileName, static d => d.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static GameKeyKitData Load(string path) => TuningJson.Load<GameKeyKitData>(path, static d => d.Validate());

    public GameKeyKitData Copy() => (GameKeyKitData)MemberwiseClone();

    private void Validate()
    {
        TuningJson.RequirePositive(bowRadius, nameof(bowRadius));
        TuningJson.RequirePositive(bowTube, nameof(bowTube));
        if (!(bowTube < bowRadius)) throw new InvalidDataException($"'bowTube' must be smaller than 'bowRadius', is {bowTube}.");
        TuningJson.RequirePositive(shaftLength, nameof(shaftLength));
        TuningJson.RequirePositive(shaftThickness, nameof(shaftThickness));
        TuningJson.RequirePositive(toothLength, nameof(toothLength));
        TuningJson.RequirePositive(triggerRadius, nameof(triggerRadius));
        TuningJson.RequireFinite(spinDegreesPerSecond, nameof(spinDegreesPerSecond));
        TuningJson.RequireFinite(idleEffectOffset, nameof(idleEffectOffset));
        TuningJson.RequireFinite(collectEffectOffset, nameof(collectEffectOffset));
        TuningJson.Require(collectEffect, nameof(collectEffect));
        TuningJson.Require(idleEffect, nameof(idleEffect));
    }
}
