namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>The two kits of a skin: the player's footballer and the opponents.</summary>
public sealed class HumanKits
{
    public HumanKit Player { get; set; } = new();
    public HumanKit Enemy { get; set; } = new();
}
