namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>How a kit's second colour is laid over its shirt and sleeves.</summary>
public enum HumanKitPattern
{
    Plain = 0,
    /// <summary>Vertical stripes round the shirt.</summary>
    Stripes = 1,
    /// <summary>Horizontal bands round shirt and sleeves.</summary>
    Hoops = 2,
    /// <summary>The left half of the shirt and the left sleeve.</summary>
    Halves = 3,
    /// <summary>A band from the right shoulder down to the left hip, front and back.</summary>
    Sash = 4,
    Checker = 5,
    /// <summary>Shoulders and sleeves.</summary>
    Yoke = 6,
    /// <summary>The sleeves alone.</summary>
    Sleeves = 7,
    /// <summary>Collar, hem and cuffs.</summary>
    Trim = 8,
    /// <summary>A narrow band down the middle of the front.</summary>
    Placket = 9,
    /// <summary>A V open at the neck down to the chest (a jacket over a shirt).</summary>
    Vee = 10,
    /// <summary>One band round the chest.</summary>
    Band = 11,
    /// <summary>Panels down both sides.</summary>
    Panels = 12,
    /// <summary>Spots scattered over the shirt.</summary>
    Dots = 13,
}
