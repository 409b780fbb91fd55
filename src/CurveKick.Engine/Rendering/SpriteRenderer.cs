using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// A sprite of the interface's drawings shown at a point of the 3D world: it is drawn with the
/// interface, where its object's position falls on the screen, always facing the viewer, and
/// <see cref="size"/> canvas units large times its object's scale — so it reads the same however
/// far the point is and however large the window. Speech bubbles over the players use it.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private static readonly WorldLocal<List<SpriteRenderer>> Active = new(_ => new List<SpriteRenderer>());

    /// <summary>Sprite id: its content path without ".svg" ("emoji/laugh"); none draws nothing.</summary>
    public string? sprite;
    public Color color = Color.White;
    /// <summary>Width and height in canvas units at scale 1.</summary>
    public Vector2 size = new(100f, 100f);
    /// <summary>Where the sprite's middle sits from its point, in canvas units (y up) at scale 1: it grows out of its point.</summary>
    public Vector2 offset;
    /// <summary>Sprites at one point draw in ascending order.</summary>
    public int sortingOrder;

    /// <summary>The sprites of <paramref name="world"/> that are active and enabled, in the order they became so.</summary>
    public static IReadOnlyList<SpriteRenderer> ActiveIn(World world) => Active.Of(world)!;

    protected internal override void OnEnable() => Active.Of(World)!.Add(this);

    protected internal override void OnDisable() => Active.Of(World)!.Remove(this);

    /// <summary>How large it is drawn now: its size times its object's scale (x and y).</summary>
    public Vector2 DrawnSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(size.X * s.X, size.Y * s.Y);
        }
    }

    /// <summary>Its offset from its point as drawn now, times its object's scale.</summary>
    public Vector2 DrawnOffset
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(offset.X * s.X, offset.Y * s.Y);
        }
    }
}
