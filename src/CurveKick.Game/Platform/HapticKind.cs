namespace CurveKick.Game.Platform;

/// <summary>The kinds of haptic the haptics package plays, from a light tick to a heavy thump.</summary>
public enum HapticKind
{
    None = 0,
    Selection = 1,
    Success = 2,
    Warning = 3,
    Failure = 4,
    LightImpact = 5,
    MediumImpact = 6,
    HeavyImpact = 7,
    RigidImpact = 8,
    SoftImpact = 9,
}
