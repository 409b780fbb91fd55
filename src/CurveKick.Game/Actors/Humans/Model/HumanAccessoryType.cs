namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Pieces a skin can wear on its head or face.</summary>
public enum HumanAccessoryType
{
    Cap = 0,
    Headband = 1,
    Beard = 2,
    Mustache = 3,
    Ponytail = 4,
    CowboyHat = 5,
    Glasses = 6,
    Eyepatch = 7,
    Antennae = 8,
    Bun = 9,
}
