namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>One accessory of a skin with its colour ("#RRGGBB"; empty takes the hair colour).</summary>
public sealed class HumanAccessory
{
    public HumanAccessoryType Type { get; set; }
    public string Color { get; set; } = "";

    /// <summary>Hats fly off when the human is knocked down; the rest is part of the body.</summary>
    public bool IsLoose => Type is HumanAccessoryType.Cap or HumanAccessoryType.CowboyHat;
}
