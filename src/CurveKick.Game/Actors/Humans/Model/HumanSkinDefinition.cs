namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// A human skin as designers write it (content/humans/skins/*.json over content/humans/defaults.json):
/// proportions, body colours, hair, accessories and the two kits.
/// </summary>
public sealed class HumanSkinDefinition
{
    /// <summary>File name without extension; the skin's key.</summary>
    public string Id { get; set; } = "";
    /// <summary>The shop good this skin dresses (a name of the catalogue's good types).</summary>
    public string GoodType { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public HumanProportions Proportions { get; set; } = new();
    public HumanColors Colors { get; set; } = new();
    public HumanHairStyle Hair { get; set; } = HumanHairStyle.Short;
    public HumanHeadShape Head { get; set; } = HumanHeadShape.Round;
    public List<HumanAccessory> Accessories { get; set; } = new();
    public HumanKits Kits { get; set; } = new();

    public bool Has(HumanAccessoryType type)
    {
        foreach (var a in Accessories) if (a.Type == type) return true;
        return false;
    }
}
