using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// A placeholder in a stage template: where a goal, coin, obstacle or human stands, and what it is.
/// <see cref="StageFactory"/> builds the real thing in its place when it prepares the template, so a
/// stage template names its pieces instead of spelling out their meshes and colliders.
/// </summary>
public sealed class StagePiece : Component
{
    public StagePieceKind kind;
    /// <summary>Kit name of an obstacle (content/kits/&lt;kit&gt;.json).</summary>
    public string kit = "";
    /// <summary>Coins a coin is worth.</summary>
    public int value = 1;
    /// <summary>Ground: width and length (x, z); y is ignored.</summary>
    public Vector3 size = new(24f, 0f, 30f);
    /// <summary>Ground: the two colours of its stripes across the field.</summary>
    public Color colorA = Color.FromHex("#4CB648");
    public Color colorB = Color.FromHex("#41A43F");
    /// <summary>Ground: stripes along its length.</summary>
    public int stripes = 6;
    /// <summary>Goalkeeper and moving goal: how far either side of their place they travel.</summary>
    public float range = 2f;
    /// <summary>Goalkeeper and moving goal: seconds for one crossing.</summary>
    public float duration = 1.5f;
    /// <summary>Goal: hang a game key anchor in it (the first goal of a stage may carry the key).</summary>
    public bool keyAnchor = true;
}
