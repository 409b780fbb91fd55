namespace CurveKick.StageForge.Layout;

/// <summary>The ground already taken by pieces of a layout, as discs and boxes on the x–z plane.</summary>
public sealed class Occupancy
{
    private readonly List<(float X, float Z, float R)> discs = new();
    private readonly List<(float MinX, float MinZ, float MaxX, float MaxZ)> boxes = new();

    public void Disc(float x, float z, float r) => discs.Add((x, z, r));

    public void Box(float minX, float minZ, float maxX, float maxZ) => boxes.Add((minX, minZ, maxX, maxZ));

    /// <summary>A disc of radius <paramref name="r"/> at (x, z) would touch nothing taken.</summary>
    public bool IsFree(float x, float z, float r)
    {
        foreach (var d in discs)
        {
            float dx = x - d.X, dz = z - d.Z, reach = r + d.R;
            if (dx * dx + dz * dz < reach * reach) return false;
        }
        foreach (var b in boxes)
        {
            float cx = Math.Clamp(x, b.MinX, b.MaxX), cz = Math.Clamp(z, b.MinZ, b.MaxZ);
            float dx = x - cx, dz = z - cz;
            if (dx * dx + dz * dz < r * r) return false;
        }
        return true;
    }
}
