using System.Numerics;
using CurveKick.Engine;
using Raylib_cs;
using EngineColor = CurveKick.Engine.Color;

namespace CurveKick.Desktop.Rendering;

/// <summary>
/// Draws particles as camera-facing quads and trails as camera-facing ribbons, unlit, over the
/// finished scene: depth-tested against it but not writing depth, alpha blended, and added onto the
/// picture for glowing effects. Glowing particles and every ribbon use a soft round sprite; plain
/// particles (confetti) are crisp turning squares. Uses the window library's immediate batch, so a
/// frame allocates nothing.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    private const int SpriteSize = 64;
    // Quads sent per batch check, well inside the window library's default batch.
    private const int QuadsPerChunk = 256;

    private readonly List<ParticleSystem> _systems = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly Texture2D _soft;
    private readonly uint _white;

    public EffectsRenderer()
    {
        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Quads drawn in the last frame (particles and ribbon pieces).</summary>
    public int Quads { get; private set; }

    public void Add(ParticleSystem system) => _systems.Add(system);
    public void Add(TrailRenderer trail) => _trails.Add(trail);

    public void Clear()
    {
        _systems.Clear();
        _trails.Clear();
    }

    /// <summary>Draws what was added this frame with the camera's matrices; returns the number of batches sent.</summary>
    public int Draw(Matrix4x4 view, Matrix4x4 projection, Camera camera)
    {
        Quads = 0;
        if (_systems.Count == 0 && _trails.Count == 0) return 0;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var eye = t.Position;
        int batches = 0;
        for (int i = 0; i < _trails.Count; i++) batches += DrawTrail(_trails[i], eye, right);
        for (int i = 0; i < _systems.Count; i++) batches += DrawParticles(_systems[i], right, up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        return batches;
    }

    private int DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return 0;
        Rlgl.SetBlendMode(system.Glow ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(system.Glow ? _soft.Id : _white);
        int batches = 0;
        for (int start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            int end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit(4 * (end - start));
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var (color, size) = system.Appearance(in p);
                if (size <= 0f || color.A <= 0.004f) continue;
                float half = size * 0.5f;
                float angle = p.Rotation * MathUtil.Deg2Rad;
                float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
                // The quad's two half-diagonals in the camera plane, turned by the particle's rotation.
                var a = right * c + up * s;
                var b = up * c - right * s;
                SetColor(color);
                Vertex(p.Position - a - b, 0f, 1f);
                Vertex(p.Position + a - b, 1f, 1f);
                Vertex(p.Position + a + b, 1f, 0f);
                Vertex(p.Position - a + b, 0f, 0f);
                Quads++;
            }
            Rlgl.End();
            batches++;
        }
        return batches;
    }

    private int DrawTrail(TrailRenderer trail, Vector3 eye, Vector3 cameraRight)
    {
        int count = trail.PointCount;
        if (count < 2) return 0;
        Rlgl.SetBlendMode(trail.Glow ? BlendMode.Additive : BlendMode.Alpha);
        // Sampled down the middle of the round sprite: the ribbon fades towards both edges.
        Rlgl.SetTexture(_soft.Id);
        double now = trail.Now;
        float life = MathF.Max(trail.Lifetime, 1e-4f);
        int batches = 0;
        Side(trail, 0, count, eye, cameraRight, now, life, out var prevLeft, out var prevRight, out var prevColor);
        for (int start = 1; start < count; start += QuadsPerChunk)
        {
            int end = Math.Min(count, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit(4 * (end - start));
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                Side(trail, i, count, eye, cameraRight, now, life, out var left, out var rightSide, out var color);
                SetColor(prevColor);
                Vertex(prevLeft, 0.5f, 0f);
                Vertex(prevRight, 0.5f, 1f);
                SetColor(color);
                Vertex(rightSide, 0.5f, 1f);
                Vertex(left, 0.5f, 0f);
                Quads++;
                prevLeft = left; prevRight = rightSide; prevColor = color;
            }
            Rlgl.End();
            batches++;
        }
        return batches;
    }

    /// <summary>The ribbon's two edges at point <paramref name="i"/>, turned to face the camera, and its colour there.</summary>
    private static void Side(TrailRenderer trail, int i, int count, Vector3 eye, Vector3 cameraRight, double now, float life,
        out Vector3 left, out Vector3 right, out EngineColor color)
    {
        var point = trail.GetPoint(i);
        var before = trail.GetPoint(Math.Max(0, i - 1)).Position;
        var after = trail.GetPoint(Math.Min(count - 1, i + 1)).Position;
        // 0 at the head (newest), 1 where points expire.
        float u = Math.Clamp((float)((now - point.Time) / life), 0f, 1f);
        float width = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * u;
        color = EngineColor.Lerp(trail.StartColor, trail.EndColor, u);
        var along = after - before;
        var across = Vector3.Cross(along, eye - point.Position);
        float length = across.Length();
        across = length > 1e-6f ? across / length : cameraRight;
        var half = across * (width * 0.5f);
        left = point.Position - half;
        right = point.Position + half;
    }

    private static void SetColor(EngineColor c) => Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    private static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_soft);
}
