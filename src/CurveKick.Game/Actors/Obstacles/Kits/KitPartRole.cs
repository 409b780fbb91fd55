namespace CurveKick.Game.Actors;

/// <summary>What a kit part does beyond being seen (and struck, with a collider).</summary>
public enum KitPartRole
{
    None,
    /// <summary>A car wheel: turned about its local z by <see cref="Car"/>.</summary>
    Wheel,
    /// <summary>A loose decoration (<see cref="Equipment"/> with its own kinematic rigid body) that the Christmas tree sheds.</summary>
    Decoration,
    /// <summary>Where the strike effect appears.</summary>
    EffectAnchor,
}
