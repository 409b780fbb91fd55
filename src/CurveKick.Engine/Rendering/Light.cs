namespace CurveKick.Engine;

/// <summary>The scene's sun: a directional light along its transform's forward, with the ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = Color.FromHex("#8A96B0");
    public bool Shadows { get; set; } = true;

    public static Light? Main(World world)
    {
        foreach (var go in world.AllObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            var l = go.GetComponent<Light>();
            if (l != null && l.Enabled) return l;
        }
        return null;
    }
}
