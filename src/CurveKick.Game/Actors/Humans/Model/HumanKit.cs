namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Kit colours of one side ("#RRGGBB"), with an optional pattern in a second colour over shirt and sleeves.</summary>
public sealed class HumanKit
{
    public string Shirt { get; set; } = "";
    public string Shorts { get; set; } = "";
    public string Socks { get; set; } = "";
    public HumanKitPattern Pattern { get; set; } = HumanKitPattern.Plain;
    /// <summary>The pattern's colour; empty with a plain kit.</summary>
    public string PatternColor { get; set; } = "";

    public bool HasPattern => Pattern != HumanKitPattern.Plain && PatternColor.Length > 0;

    public string ColorOf(HumanKitPart part) => part switch
    {
        HumanKitPart.Shirt => Shirt,
        HumanKitPart.Shorts => Shorts,
        HumanKitPart.Pattern => HasPattern ? PatternColor : Shirt,
        _ => Socks,
    };
}
