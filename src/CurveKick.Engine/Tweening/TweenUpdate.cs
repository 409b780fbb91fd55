namespace CurveKick.Engine.Tweening;

/// <summary>Which clock drives a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Frame time scaled by the time scale: stops while the time scale is 0.</summary>
    Scaled = 0,
    /// <summary>Real frame time: runs while the game is frozen (menus, advert pauses).</summary>
    Unscaled = 1,
    /// <summary>Advances only in physics steps, by the fixed step (movers of physics bodies).</summary>
    Physics = 2,
}
