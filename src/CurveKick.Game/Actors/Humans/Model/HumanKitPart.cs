namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>The parts of a human that wear the kit, and so change between the footballer and the opponents.</summary>
public enum HumanKitPart
{
    Shirt = 0,
    Shorts = 1,
    Socks = 2,
    /// <summary>The pattern laid over shirt and sleeves (in the shirt's colour for a plain kit).</summary>
    Pattern = 3,
}
