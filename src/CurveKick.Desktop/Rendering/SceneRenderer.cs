using System.Numerics;
using CurveKick.Engine;
using Raylib_cs;
using EngineColor = CurveKick.Engine.Color;
using EngineMesh = CurveKick.Engine.Mesh;

namespace CurveKick.Desktop.Rendering;

/// <summary>
/// Draws a world's scenes into the game viewport: the sky gradient, every active visible
/// <see cref="MeshRenderer"/> with our lit shader (opaque first, then soft blob shadows under shadow
/// casters, then transparent surfaces back to front), particles and trails (<see cref="EffectsRenderer"/>),
/// and the world's debug lines.
///
/// The engine's camera is left-handed (+x right, +y up, +z forward). Its view matrix is used as is and
/// the projection keeps x and y, so +x lands on the right of the picture without mirroring; only the
/// winding of front faces flips (clockwise on screen), so the opposite face side is culled.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlCullFront = 0, GlCullBack = 1, GlLines = 0x0001, GlFloat = 0x1406;

    private readonly GpuMeshCache _cache = new();
    private readonly EffectsRenderer _effects = new();
    private readonly Shader _surface;
    private readonly Shader _sky;
    private readonly SurfaceLocations _loc;
    private readonly int _skyInvViewProjection, _skyViewPos, _skyTop, _skyBottom;
    private readonly uint _skyVao, _skyVbo;
    private readonly EngineMesh _blob;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _casters = new();
    private readonly ByDepth _backToFront = new(farFirst: true);
    private readonly ByDepth _frontToBack = new(farFirst: false);
    private Camera? _camera;
    private Light? _light;
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public SceneRenderer()
    {
        _surface = ShaderLibrary.Load(ShaderLibrary.SurfaceVertex, ShaderLibrary.SurfaceFragment, "surface");
        _sky = ShaderLibrary.Load(ShaderLibrary.SkyVertex, ShaderLibrary.SkyFragment, "sky");
        _loc = new SurfaceLocations(_surface);
        _skyInvViewProjection = Raylib.GetShaderLocation(_sky, "invViewProjection");
        _skyViewPos = Raylib.GetShaderLocation(_sky, "viewPos");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyBottom = Raylib.GetShaderLocation(_sky, "skyBottom");

        // One triangle that covers the whole viewport.
        var tri = stackalloc float[] { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        _skyVbo = Rlgl.LoadVertexBuffer(tri, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribPosition, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.AttribPosition);
        Rlgl.DisableVertexArray();

        _blob = MeshBuilder.Disc(1f, 28, EngineColor.White, EngineColor.White.WithAlpha(0f), 5);
        var colors = _blob.Colors;
        for (int i = 0; i < colors.Length; i++)
        {
            float a = colors[i].A;
            colors[i] = colors[i].WithAlpha(a * a * (3f - 2f * a)); // smooth falloff towards the rim
        }
        _blob.MarkChanged();
    }

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float ShadowGroundHeight { get; set; }
    /// <summary>Darkness of a blob shadow right under an object touching the ground.</summary>
    public float ShadowStrength { get; set; } = 0.42f;
    public EngineColor ShadowColor { get; set; } = EngineColor.FromHex("#0A1428");

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int MeshesOnGpu => _cache.Count;

    /// <summary>Draws <paramref name="world"/> into <paramref name="viewport"/> of a framebuffer of the given size.</summary>
    public void Render(World world, Viewport viewport, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _cache.BeginFrame();
        DrawCalls = 0; Triangles = 0;

        Collect(world);
        Rlgl.Viewport(viewport.X, viewport.BottomFrom(framebufferHeight), viewport.Width, viewport.Height);
        var camera = _camera;
        if (camera == null)
        {
            DrawSky(Matrix4x4.Identity, Vector3.Zero, EngineColor.FromHex("#5FA8F5"), EngineColor.FromHex("#CFE8FF"));
        }
        else
        {
            var view = camera.ViewMatrix;
            var projection = Projection(camera, viewport);
            var viewProjection = view * projection;
            ExtractFrustum(viewProjection);
            Matrix4x4.Invert(viewProjection, out var inverse);
            var eye = camera.Transform.Position;
            DrawSurfaces(camera, viewProjection, inverse, eye);
            DrawCalls += _effects.Draw(view, projection, camera);
            DrawDebugLines(world, view, projection);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(GlCullBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        _opaque.Clear(); _transparent.Clear(); _casters.Clear();
        _effects.Clear();
    }

    /// <summary>
    /// A left-handed perspective like the camera's own, but with OpenGL's depth range (-1..1) so the
    /// near and far planes clip where the camera says.
    /// </summary>
    public static Matrix4x4 Projection(Camera camera, Viewport viewport)
    {
        float aspect = viewport.Width / (float)Math.Max(1, viewport.Height);
        float n = MathF.Max(camera.NearClip, 1e-3f), f = MathF.Max(camera.FarClip, n + 1e-3f);
        float y = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    private void Collect(World world)
    {
        _camera = null; _light = null;
        var scenes = world.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        }
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled && r.Visible && r.Mesh != null && !r.IsDestroyed:
                    var item = new DrawItem(r, go.Transform.LocalToWorldMatrix);
                    if (r.Material.Transparent) _transparent.Add(item); else _opaque.Add(item);
                    if (r.CastShadows && !r.Material.Transparent) _casters.Add(item);
                    break;
                case ParticleSystem p when p.Enabled && p.ParticleCount > 0:
                    _effects.Add(p);
                    break;
                case TrailRenderer t when t.Enabled && t.PointCount > 1:
                    _effects.Add(t);
                    break;
                // Same choice as Camera.Main and Light.Main, found on the walk we make anyway.
                case Camera c when c.Enabled && (_camera == null || c.Depth < _camera.Depth):
                    _camera = c;
                    break;
                case Light l when l.Enabled && _light == null:
                    _light = l;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }

    private void DrawSky(Matrix4x4 inverseViewProjection, Vector3 eye, EngineColor top, EngineColor bottom)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        SetMatrix(_skyInvViewProjection, inverseViewProjection);
        SetVec3(_skyViewPos, eye);
        SetColor3(_skyTop, top);
        SetColor3(_skyBottom, bottom);
        if (Rlgl.EnableVertexArray(_skyVao)) Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSurfaces(Camera camera, Matrix4x4 viewProjection, Matrix4x4 inverseViewProjection, Vector3 eye)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlCullFront);
        Rlgl.EnableShader(_surface.Id);

        var light = _light;
        var lightDir = light != null ? SafeNormalize(light.Transform.Forward, new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light != null ? light.Color.Scaled(light.Intensity) : EngineColor.White.Scaled(0.8f);
        var ambient = light?.Ambient ?? EngineColor.FromHex("#8A96B0");
        SetVec3(_loc.LightDir, lightDir);
        SetColor3(_loc.LightColor, lightColor);
        SetColor3(_loc.Ambient, ambient);
        SetVec3(_loc.ViewPos, eye);
        SetColor3(_loc.FogColor, camera.FogColor);
        SetFloat(_loc.FogDensity, MathF.Max(0f, camera.FogDensity));

        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        SetDepths(_opaque, eye);
        _opaque.Sort(_frontToBack);
        foreach (var item in _opaque) DrawItemMesh(item, viewProjection);

        DrawSky(inverseViewProjection, eye, camera.SkyTop, camera.SkyBottom);
        Rlgl.EnableShader(_surface.Id);

        if (light == null || light.Shadows) DrawBlobShadows(viewProjection, lightDir);

        SetDepths(_transparent, eye);
        _transparent.Sort(_backToFront);
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawItemMesh(item, viewProjection);
        Rlgl.EnableDepthMask();
    }

    private void SetDepths(List<DrawItem> items, Vector3 eye)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i];
            var gpu = _cache.Get(t.Renderer.Mesh!);
            var centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, t.Model);
            items[i] = t with { Depth = Vector3.DistanceSquared(centre, eye) };
        }
    }

    private void DrawItemMesh(in DrawItem item, Matrix4x4 viewProjection)
    {
        var gpu = _cache.Get(item.Renderer.Mesh!);
        if (gpu.IsEmpty || !InFrustum(gpu.BoundsMin, gpu.BoundsMax, item.Model)) return;
        var m = item.Renderer.Material;
        DrawMesh(gpu, item.Model, viewProjection, m.Color, m.Emission, m.Unlit, m.Transparent);
    }

    private void DrawMesh(GpuMesh gpu, Matrix4x4 model, Matrix4x4 viewProjection, EngineColor color, EngineColor emission, bool unlit, bool transparent)
    {
        SetMatrix(_loc.Mvp, model * viewProjection);
        SetMatrix(_loc.Model, model);
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        SetMatrix(_loc.Normal, Matrix4x4.Transpose(inverse));
        SetColor4(_loc.Color, color);
        SetColor3(_loc.Emission, emission);
        SetInt(_loc.Unlit, unlit ? 1 : 0);
        SetInt(_loc.Transparent, transparent ? 1 : 0);
        var chunks = gpu.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!Rlgl.EnableVertexArray(c.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            DrawCalls++;
            Triangles += c.IndexCount / 3;
        }
    }

    /// <summary>
    /// A soft dark disc on the ground under each shadow caster, as wide as the caster's footprint,
    /// nudged along the light and fading as the caster rises.
    /// </summary>
    private void DrawBlobShadows(Matrix4x4 viewProjection, Vector3 lightDir)
    {
        if (_casters.Count == 0) return;
        var blob = _cache.Get(_blob);
        Rlgl.DisableDepthMask();
        float ground = ShadowGroundHeight;
        var along = lightDir.Y < -0.2f ? new Vector2(lightDir.X, lightDir.Z) / -lightDir.Y : Vector2.Zero;
        foreach (var item in _casters)
        {
            var gpu = _cache.Get(item.Renderer.Mesh!);
            if (gpu.IsEmpty) continue;
            var (min, max) = WorldBounds(gpu.BoundsMin, gpu.BoundsMax, item.Model);
            float lift = min.Y - ground;
            if (lift < -0.5f || max.Y < ground) continue;
            lift = MathF.Max(0f, lift);
            float fade = 1f - MathF.Min(1f, lift / 5f);
            if (fade <= 0.01f) continue;
            float grow = 1f + lift * 0.12f;
            float rx = ((max.X - min.X) * 0.5f * 1.25f + 0.08f) * grow;
            float rz = ((max.Z - min.Z) * 0.5f * 1.25f + 0.08f) * grow;
            var centre = (min + max) * 0.5f;
            var offset = along * MathF.Min((centre.Y - ground) * 0.45f, 1.5f);
            var position = new Vector3(centre.X + offset.X, ground + 0.02f, centre.Z + offset.Y);
            var model = Matrix4x4.CreateScale(rx, 1f, rz) * Matrix4x4.CreateTranslation(position);
            if (!InFrustum(blob.BoundsMin, blob.BoundsMax, model)) continue;
            DrawMesh(blob, model, viewProjection, ShadowColor.WithAlpha(ShadowStrength * fade), EngineColor.Black, true, true);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawDebugLines(World world, Matrix4x4 view, Matrix4x4 projection)
    {
        var debug = DebugDraw.For(world);
        var lines = debug.Lines;
        if (lines.Count > 0)
        {
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.DisableDepthTest();
            Rlgl.Begin(GlLines);
            for (int i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                Rlgl.Color4ub(l.Color.R8, l.Color.G8, l.Color.B8, l.Color.A8);
                Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
                Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        debug.RemoveExpired();
    }

    private void ExtractFrustum(Matrix4x4 m)
    {
        // Clip planes of a row-vector matrix, taken from its columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1; _right = c4 - c1; _bottom = c4 + c2; _top = c4 - c2; _near = c4 + c3; _far = c4 - c3;
    }

    private bool InFrustum(Vector3 localMin, Vector3 localMax, Matrix4x4 model)
    {
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, model);
        float radius = MaxScale(model) * ((localMax - localMin) * 0.5f).Length();
        return Inside(_left) && Inside(_right) && Inside(_bottom) && Inside(_top) && Inside(_near) && Inside(_far);

        bool Inside(Vector4 p)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            return Vector3.Dot(n, centre) + p.W >= -radius * n.Length();
        }
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static (Vector3 Min, Vector3 Max) WorldBounds(Vector3 min, Vector3 max, Matrix4x4 model)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, model);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Normalize(fallback);

    // Uniform uploads. Matrices are System.Numerics (row vectors); the shader multiplies column
    // vectors, so they go up transposed.
    private static void SetMatrix(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }
    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void SetColor3(int loc, EngineColor c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));
    private static void SetColor4(int loc, EngineColor c) { var v = new Vector4(c.R, c.G, c.B, c.A); if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    private static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    private static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public void Dispose()
    {
        _cache.Dispose();
        _effects.Dispose();
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyVbo);
        Raylib.UnloadShader(_surface);
        Raylib.UnloadShader(_sky);
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 Model, float Depth = 0f);

    private sealed class ByDepth(bool farFirst) : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => farFirst ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
    }

    private sealed class SurfaceLocations
    {
        public readonly int Mvp, Model, Normal, Color, Emission, Unlit, Transparent;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity;

        public SurfaceLocations(Shader s)
        {
            Mvp = Raylib.GetShaderLocation(s, "mvp");
            Model = Raylib.GetShaderLocation(s, "matModel");
            Normal = Raylib.GetShaderLocation(s, "matNormal");
            Color = Raylib.GetShaderLocation(s, "colDiffuse");
            Emission = Raylib.GetShaderLocation(s, "emission");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            Transparent = Raylib.GetShaderLocation(s, "transparent");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
        }
    }
}
