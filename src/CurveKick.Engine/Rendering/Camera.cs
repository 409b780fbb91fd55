using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// Perspective camera looking along its transform's forward (+z). Screen coordinates are pixels of the
/// app's portrait screen, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color SkyTop { get; set; } = Color.FromHex("#5FA8F5");
    public Color SkyBottom { get; set; } = Color.FromHex("#CFE8FF");
    /// <summary>Distance fog for haze; zero density turns it off.</summary>
    public Color FogColor { get; set; } = Color.FromHex("#CFE8FF");
    public float FogDensity { get; set; }
    public int Depth { get; set; }

    /// <summary>The camera with the lowest depth among the active ones.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        foreach (var go in world.AllObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<Camera>();
            if (c != null && c.Enabled && (best == null || c.Depth < best.Depth)) best = c;
        }
        return best;
    }

    public float Aspect => (float)World.App.ScreenWidth / Math.Max(1, World.App.ScreenHeight);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels (x right, y up) and depth along the view; depth &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, -1);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * World.App.ScreenWidth;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * World.App.ScreenHeight;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>Ray from the camera through a screen pixel (x right, y up).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / World.App.ScreenWidth * 2f - 1f;
        float ndcY = screen.Y / World.App.ScreenHeight * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dirCam = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(dirCam));
        return (Transform.Position, dir);
    }
}
