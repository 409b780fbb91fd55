namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Colours of a skin's own body parts ("#RRGGBB").</summary>
public sealed class HumanColors
{
    public string Skin { get; set; } = "";
    public string Hair { get; set; } = "";
    public string Shoes { get; set; } = "";
    public string Eyes { get; set; } = "";
    /// <summary>Gloves; empty for bare hands (the skin's colour).</summary>
    public string Hands { get; set; } = "";
    /// <summary>Eyes (and a carved face) that shine by themselves.</summary>
    public bool EyeGlow { get; set; }
}
