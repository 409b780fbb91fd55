namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>The parts of a human that wear the kit, and so change between the footballer and the opponents.</summary>
public enum HumanKitPart
{
    Shirt = 0,
    Shorts = 1,
    Socks = 2,
}
