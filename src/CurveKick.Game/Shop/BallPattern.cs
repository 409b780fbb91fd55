namespace CurveKick.Game.Shop;

/// <summary>
/// The drawing on a ball skin. Colours are the skin's palette by index (a pattern that asks for an
/// index past the end takes the last colour).
/// </summary>
public enum BallPattern
{
    /// <summary>Solid colour.</summary>
    Plain,
    /// <summary>Football: the first colour with twelve patches of the second.</summary>
    Patches,
    /// <summary>Basketball: the first colour with seams of the second.</summary>
    Seams,
    /// <summary>Volleyball: three panels of three stripes in the first three colours.</summary>
    Panels,
    /// <summary>Beach ball: stripes from pole to pole in every colour, caps in the last one.</summary>
    Stripes,
    /// <summary>Billiard ball: the first colour with a round spot of the second showing a number in the first.</summary>
    Spot,
    /// <summary>Planet: seas of the first colour, land of the second, ice caps of the third.</summary>
    Planet,
    /// <summary>Baseball: the first colour with a winding seam of the second and stitches across it in the third.</summary>
    Baseball,
    /// <summary>Fuzzy ball: speckled felt of the first two colours with a winding seam of the third.</summary>
    Felt,
    /// <summary>Oval ball: the first colour, laces of the second on top, bands of the second near both tips.</summary>
    Laces,
    /// <summary>Bands of latitude alternating the first two colours, a thin rim of the third between them.</summary>
    Bands,
    /// <summary>Bauble: the first colour with a band of the second round the middle, dotted with the third.</summary>
    Bauble,
    /// <summary>Laughing face: the first colour, shut eyes and an open mouth in the second, a tongue in the third, tears in the fourth.</summary>
    Laughing,
    /// <summary>Sweet: spiral arms of the first two colours turning round the poles.</summary>
    Swirl,
    /// <summary>Burger: bun (first) with seeds (second), leaf (third), cheese (fourth), patty (fifth), bun below.</summary>
    Burger,
    /// <summary>The first colour with twelve five-pointed stars of the second.</summary>
    Stars,
    /// <summary>Checks of the first two colours, eight round and four high.</summary>
    Checker,
    /// <summary>Skull: the first colour with a skull face of the second and its holes in the third.</summary>
    Skull,
    /// <summary>The first colour with twelve hearts of the second.</summary>
    Hearts,
    /// <summary>Gem: every facet a colour of the palette, picked by the facet.</summary>
    Gem,
    /// <summary>Ring cake: icing of the second colour over dough of the first, sprinkles of the rest.</summary>
    Icing,
    /// <summary>Two swirling halves of the first two colours, each with a dot of the other.</summary>
    YinYang,
    /// <summary>The first colour crossed by three tilted orbits of the second, a core spot of the third.</summary>
    Orbits,
    /// <summary>The first colour with zigzag bolts of the second.</summary>
    Lightning,
    /// <summary>The first colour with wavy bands of the second.</summary>
    Waves,
}

/// <summary>Shapes added to the ball's sphere (they stay inside the ball's collider's reach: they are looks only).</summary>
public enum BallExtra
{
    /// <summary>A short stalk on top in the last colour.</summary>
    Stem,
    /// <summary>A leaf beside the stalk in the second colour.</summary>
    Leaf,
    /// <summary>A green star of sepals round the top in the second colour.</summary>
    Calyx,
    /// <summary>A bauble's metal cap with its loop on top in the second colour.</summary>
    Cap,
}
