namespace CurveKick.Game.Shop;

/// <summary>The drawing on a ball skin.</summary>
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
}
