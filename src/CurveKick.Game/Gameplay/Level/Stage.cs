using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>One stage of a level: goals, defenders, collectibles and the ball's place.</summary>
public class Stage : Component
{
}
