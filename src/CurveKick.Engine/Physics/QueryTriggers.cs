namespace CurveKick.Engine;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="Physics.PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Skip trigger colliders.</summary>
    Ignore = 1,
    /// <summary>Report trigger colliders like solid ones.</summary>
    Collide = 2,
}
