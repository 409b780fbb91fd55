namespace CurveKick.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    /// <summary>Hidden renderers keep their object running but draw nothing.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>
    /// Boxes in this object's space that each cast a blob shadow of their own, instead of the whole
    /// mesh casting one: a mesh merged from many parts keeps the shadows its parts had. Null: the mesh's bounds.
    /// </summary>
    public Bounds[]? ShadowCasters { get; set; }
}
