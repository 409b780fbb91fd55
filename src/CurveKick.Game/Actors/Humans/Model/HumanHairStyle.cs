/*
 * Hair choices for a skin; HumanSkinDefinition starts with Short, while the enum's zero value is
 * Bald.
 */
namespace CurveKick.Game.Actors.Humans.Model;

public enum HumanHairStyle
{
    Bald = 0,
    Short = 1,
    Long = 2,
    Mohawk = 3,
    Spiky = 4,
}
