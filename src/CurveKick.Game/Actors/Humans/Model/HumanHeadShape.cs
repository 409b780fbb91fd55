namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>The shape of a human's head.</summary>
public enum HumanHeadShape
{
    /// <summary>An egg, with ears and a nose.</summary>
    Round = 0,
    /// <summary>A block with flat sides (toys, robots).</summary>
    Box = 1,
    /// <summary>A ribbed gourd without ears or nose; the face is carved (eyes and mouth as holes).</summary>
    Pumpkin = 2,
}
