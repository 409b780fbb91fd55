namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Colours of a skin's own body parts ("#RRGGBB").</summary>
public sealed class HumanColors
{
    public string Skin { get; set; } = "";
    public string Hair { get; set; } = "";
    public string Shoes { get; set; } = "";
    public string Eyes { get; set; } = "";
}
