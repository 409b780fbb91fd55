/*
 * Ties each kind of struck obstacle to a written-out number, 0 to 21, so that reordering the names
 * or inserting one leaves existing values unchanged.
 */
namespace CurveKick.Game.Actors;

/// <summary>Kind of a struck obstacle; picks the hit sound.</summary>
public enum ObstracleType
{
    Tree = 0,
    Snowman = 1,
    SnowTree = 2,
    ChristmasTree = 3,
    Car = 4,
    Hydrant = 5,
    Building = 6,
    Barricade = 7,
    Cone = 8,
    DeckChair = 9,
    Umbrella = 10,
    Palm = 11,
    Gift = 12,
    Gates = 13,
    Human = 14,
    Surf = 15,
    SnowBoard = 16,
    Stone = 17,
    Beam = 18,
    TrafficLight = 19,
    Coffin = 20,
    Pumpkin = 21,
}
