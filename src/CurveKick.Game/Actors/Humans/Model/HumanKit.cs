namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Kit colours of one side ("#RRGGBB").</summary>
public sealed class HumanKit
{
    public string Shirt { get; set; } = "";
    public string Shorts { get; set; } = "";
    public string Socks { get; set; } = "";

    public string ColorOf(HumanKitPart part) => part switch
    {
        HumanKitPart.Shirt => Shirt,
        HumanKitPart.Shorts => Shorts,
        _ => Socks,
    };
}
