namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// One accessory of a skin: its main colour ("#RRGGBB"; empty takes the hair colour), further
/// colours for pieces of more than one (a visor, a crest, stripes), and whether it glows.
/// </summary>
public sealed class HumanAccessory
{
    public HumanAccessoryType Type { get; set; }
    public string Color { get; set; } = "";
    public List<string> Colors { get; set; } = new();
    /// <summary>Gives off its own light (a visor, a chest lamp, a wand's tip).</summary>
    public bool Glow { get; set; }

    /// <summary>Hats fly off when the human is knocked down; the rest is part of the body.</summary>
    public bool IsLoose => Type is HumanAccessoryType.Cap or HumanAccessoryType.CowboyHat or HumanAccessoryType.WizardHat
        or HumanAccessoryType.SantaHat or HumanAccessoryType.Beanie or HumanAccessoryType.CrestHelmet;

    /// <summary>Sits on top of the head (the winter hat then goes on top of it).</summary>
    public bool CoversHead => IsLoose || Type is HumanAccessoryType.Helmet or HumanAccessoryType.Nemes or HumanAccessoryType.Hood;

    /// <summary>A hat of its own that the winter hat would not fit over.</summary>
    public bool RefusesWinterHat => Type is HumanAccessoryType.WizardHat or HumanAccessoryType.SantaHat
        or HumanAccessoryType.CrestHelmet or HumanAccessoryType.Helmet;

    /// <summary>The bone the piece rides on.</summary>
    public HumanAccessorySlot Slot => Type switch
    {
        HumanAccessoryType.Cape or HumanAccessoryType.Backpack or HumanAccessoryType.Tie or HumanAccessoryType.ChestLight
            or HumanAccessoryType.Bag or HumanAccessoryType.Collar or HumanAccessoryType.Buttons => HumanAccessorySlot.Torso,
        HumanAccessoryType.Belt => HumanAccessorySlot.Pelvis,
        HumanAccessoryType.Wand or HumanAccessoryType.FoamHand or HumanAccessoryType.Sword => HumanAccessorySlot.RightHand,
        _ => HumanAccessorySlot.Head,
    };

    /// <summary>The colour at <paramref name="index"/> of <see cref="Colors"/>, or <paramref name="fallback"/>.</summary>
    public string ColorAt(int index, string fallback) => index < Colors.Count && Colors[index].Length > 0 ? Colors[index] : fallback;
}

/// <summary>Where an accessory is worn.</summary>
public enum HumanAccessorySlot
{
    Head,
    Torso,
    Pelvis,
    RightHand,
}
