namespace CurveKick.Engine;

/// <summary>Surface look: a base colour, optional emission, and whether lighting applies.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Unlit surfaces show their colour as is (sky, effects, markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material '{Name}' {Color.ToHex()}";
}
