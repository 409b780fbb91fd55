namespace CurveKick.Game.Gameplay;

/// <summary>The target kit from "stage_kits/target.json": an upright disc of coloured rings centred on its origin, facing −z.</summary>
public sealed class TargetKitData
{
    public const string FileName = "target.json";

    public required float radius;
    public required float thickness;
    public required Color color;
    public required Color ringColor;
    /// <summary>Rings of the disc, alternating <see cref="color"/> and <see cref="ringColor"/> from the rim inwards.</summary>
    public required int rings;
    /// <summary>Depth (along z) of the volume that notices the ball.</summary>
    public required float triggerDepth;
    /// <summary>Effect names; an empty name plays nothing.</summary>
    public required string showEffect;
    public required string hitEffect;

    public static TargetKitData Load(World world) => KitFiles.Load<TargetKitData>(world, FileName, static d => d.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static TargetKitData Load(string path) => TuningJson.Load<TargetKitData>(path, static d => d.Validate());

    private void Validate()
    {
        TuningJson.RequirePositive(radius, nameof(radius));
        TuningJson.RequirePositive(thickness, nameof(thickness));
        TuningJson.RequirePositive(triggerDepth, nameof(triggerDepth));
        if (rings < 1) throw new InvalidDataException($"'rings' must be 1 or more, is {rings}.");
        TuningJson.Require(showEffect, nameof(showEffect));
        TuningJson.Require(hitEffect, nameof(hitEffect));
    }
}
