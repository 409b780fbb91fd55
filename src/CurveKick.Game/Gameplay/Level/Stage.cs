using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>One stage of a level: goals, defenders, collectibles and the ball's place.</summary>
public class Stage : Component
{
    /// <summary>The ball's anchor on this stage.</summary>
    public Transform? ballPositionTransform;

    /// <summary>World position of the ball's anchor (the stage's own position when it has none).</summary>
    public Vector3 BallPosition => ballPositionTransform != null ? ballPositionTransform.Position : Transform.Position;
}
