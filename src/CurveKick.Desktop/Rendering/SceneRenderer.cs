using System.Numerics;
using System.Runtime.InteropServices;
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
/// Renderers outside the view are skipped (their bounding spheres against the view's planes). Every
/// draw is instanced: the surfaces of one mesh and shading mode are drawn in one call from a
/// per-instance buffer of model matrices and colours (see <see cref="DrawBatcher"/>), and all blob
/// shadows in one more. A software renderer spends most of a frame on the work each draw call costs,
/// so the number of calls, not of surfaces, is what counts.
///
/// The engine's camera is left-handed (+x right, +y up, +z forward). Its view matrix is used as is and
/// the projection keeps x and y, so +x lands on the right of the picture without mirroring; only the
/// winding of front faces flips (clockwise on screen), so the opposite face side is culled.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlCullFront = 0, GlCullBack = 1, GlLines = 0x0001, GlFloat = 0x1406;
    /// <summary>Instance buffers used in turn, so a frame never writes the one the previous frame drew from.</summary>
    private const int InstanceBuffers = 3;
    /// <summary>A mesh whose bounding sphere is less than this many pixels in radius is drawn with its coarse version.</summary>
    private const float CoarseBelowPixels = 6f;
    // Without a camera or a light these stand in (parsed once: a frame allocates nothing).
    private static readonly EngineColor DefaultSkyTop = EngineColor.FromHex("#5FA8F5");
    private static readonly EngineColor DefaultSkyBottom = EngineColor.FromHex("#CFE8FF");
    private static readonly EngineColor DefaultAmbient = EngineColor.FromHex("#8A96B0");
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    private readonly GpuMeshCache _cache = new();
    private readonly EffectsRenderer _effects = new();
    private readonly Shader _surface;
    private readonly Shader _shadow;
    private readonly Shader _sky;
    private readonly SurfaceLocations _loc;
    private readonly int _shadowViewProjection, _shadowViewPos, _shadowFogColor, _shadowFogDensity;
    private readonly int _skyInvViewProjection, _skyViewPos, _skyTop, _skyBottom;
    private readonly uint _skyVao, _skyVbo;
    private readonly EngineMesh _blobQuad;

    private readonly DrawBatcher _opaque = new();
    private readonly DrawBatcher _transparent = new();
    private Surface[] _opaqueItems = new Surface[256];
    private Surface[] _transparentItems = new Surface[64];
    private Caster[] _casters = new Caster[256];
    private int _casterCount;

    private InstanceData[] _instances = new InstanceData[1024];
    private int _instanceCount;
    private readonly uint[] _instanceVbo = new uint[InstanceBuffers];
    private readonly int[] _instanceCapacity = new int[InstanceBuffers];
    private int _instanceTurn;

    private Camera? _camera;
    private Light? _light;
    private Vector4 _left, _right, _bottom, _top, _near, _far;
    /// <summary>Pixels a unit of size at unit distance covers on screen.</summary>
    private float _focalPixels;
    private int _unlitSet = -1, _transparentSet = -1;

    public SceneRenderer()
    {
        _surface = ShaderLibrary.Load(ShaderLibrary.SurfaceVertex, ShaderLibrary.SurfaceFragment, "surface");
        _shadow = ShaderLibrary.Load(ShaderLibrary.ShadowVertex, ShaderLibrary.ShadowFragment, "shadow");
        _sky = ShaderLibrary.Load(ShaderLibrary.SkyVertex, ShaderLibrary.SkyFragment, "sky");
        _loc = new SurfaceLocations(_surface);
        _shadowViewProjection = Raylib.GetShaderLocation(_shadow, "viewProjection");
        _shadowViewPos = Raylib.GetShaderLocation(_shadow, "viewPos");
        _shadowFogColor = Raylib.GetShaderLocation(_shadow, "fogColor");
        _shadowFogDensity = Raylib.GetShaderLocation(_shadow, "fogDensity");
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

        // The blob shadow's square, x and z from -1 to 1 (the shader rounds it into a soft disc): two
        // triangles, as every triangle costs a software renderer more than the pixels a disc would save.
        _blobQuad = new EngineMesh("blob shadow")
        {
            Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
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
        _unlitSet = _transparentSet = -1;

        FindCamera(world);
        Rlgl.Viewport(viewport.X, viewport.BottomFrom(framebufferHeight), viewport.Width, viewport.Height);
        var camera = _camera;
        if (camera == null)
        {
            DrawSky(Matrix4x4.Identity, Vector3.Zero, DefaultSkyTop, DefaultSkyBottom);
        }
        else
        {
            var view = camera.ViewMatrix;
            var projection = Projection(camera, viewport);
            var viewProjection = view * projection;
            ExtractFrustum(viewProjection);
            _focalPixels = viewport.Height * 0.5f * projection.M22;
            Matrix4x4.Invert(viewProjection, out var inverse);
            var eye = camera.Transform.Position;
            Collect(world, eye);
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
        // Let go of this frame's renderers.
        Array.Clear(_opaqueItems, 0, _opaque.Count);
        Array.Clear(_transparentItems, 0, _transparent.Count);
        _opaque.Clear(); _transparent.Clear(); _casterCount = 0;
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

    // ----- gathering -----

    /// <summary>The camera with the lowest depth and the first light, as Camera.Main and Light.Main choose them.</summary>
    private void FindCamera(World world)
    {
        _camera = null; _light = null;
        var scenes = world.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) FindCamera(roots[i]);
        }
    }

    private void FindCamera(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Camera c when c.Enabled && (_camera == null || c.Depth < _camera.Depth):
                    _camera = c;
                    break;
                case Light l when l.Enabled && _light == null:
                    _light = l;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindCamera(children[i].GameObject);
    }

    private void Collect(World world, Vector3 eye)
    {
        var scenes = world.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], eye);
        }
        _opaque.Build(transparent: false);
        _transparent.Build(transparent: true);
    }

    private void Visit(GameObject go, Vector3 eye)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled && r.Visible && r.Mesh != null && !r.IsDestroyed:
                    Add(r, go.Transform.LocalToWorldMatrix, eye);
                    break;
                case ParticleSystem p when p.Enabled && p.ParticleCount > 0:
                    _effects.Add(p);
                    break;
                case TrailRenderer t when t.Enabled && t.PointCount > 1:
                    _effects.Add(t);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, eye);
    }

    private void Add(MeshRenderer r, Matrix4x4 model, Vector3 eye)
    {
        var gpu = _cache.Get(r.Mesh!);
        if (gpu.IsEmpty) return;
        var material = r.Material;
        // A caster off screen can still throw its shadow into the picture: shadows are culled on their own.
        if (r.CastShadows && !material.Transparent) AddCasters(r, gpu, model);

        var centre = Vector3.Transform(gpu.Center, model);
        float radius = MaxScale(model) * gpu.Radius;
        if (!InFrustum(centre, radius)) return;
        float depth = Vector3.DistanceSquared(centre, eye);
        // Far away a simpler version of the mesh looks the same and costs a fraction of the triangles.
        if (r.Mesh!.Coarse is { } coarse && radius * _focalPixels < CoarseBelowPixels * MathF.Sqrt(depth)
            && _cache.Get(coarse) is { IsEmpty: false } far)
            gpu = far;
        var surface = new Surface(r, gpu, model);
        if (material.Transparent)
        {
            int k = _transparent.Add(gpu.Id, material.Unlit, depth);
            Put(ref _transparentItems, k, surface);
        }
        else
        {
            int k = _opaque.Add(gpu.Id, material.Unlit, depth);
            Put(ref _opaqueItems, k, surface);
        }
    }

    private void AddCasters(MeshRenderer r, GpuMesh gpu, Matrix4x4 model)
    {
        if (r.ShadowCasters is { } boxes)
        {
            for (int i = 0; i < boxes.Length; i++) AddCaster(boxes[i].TransformedBy(model));
        }
        else AddCaster(Bounds.FromMinMax(gpu.BoundsMin, gpu.BoundsMax).TransformedBy(model));
    }

    private void AddCaster(Bounds bounds)
    {
        if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
        _casters[_casterCount++] = new Caster(bounds.Min, bounds.Max);
    }

    private static void Put(ref Surface[] items, int index, Surface surface)
    {
        if (index >= items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, index + 1));
        items[index] = surface;
    }

    // ----- drawing -----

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
        Triangles++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSurfaces(Camera camera, Matrix4x4 viewProjection, Matrix4x4 inverseViewProjection, Vector3 eye)
    {
        var light = _light;
        var lightDir = light != null ? SafeNormalize(light.Transform.Forward, DefaultLightDirection) : DefaultLightDirection;
        var lightColor = light != null ? light.Color.Scaled(light.Intensity) : EngineColor.White.Scaled(0.8f);
        var ambient = light?.Ambient ?? DefaultAmbient;
        bool shadows = light == null || light.Shadows;

        // Every instance of the frame goes up in one upload, before the first draw.
        _instanceCount = 0;
        int opaqueBase = FillSurfaces(_opaque, _opaqueItems);
        int shadowBase = _instanceCount;
        int shadowCount = shadows ? FillShadows(lightDir) : 0;
        int transparentBase = FillSurfaces(_transparent, _transparentItems);
        uint vbo = UploadInstances();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlCullFront);
        UseSurfaceShader(viewProjection, eye, camera, lightDir, lightColor, ambient);
        DrawBatches(_opaque, vbo, opaqueBase, transparent: false);

        DrawSky(inverseViewProjection, eye, camera.SkyTop, camera.SkyBottom);

        Rlgl.DisableDepthMask();
        if (shadowCount > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(_shadow.Id);
            SetMatrix(_shadowViewProjection, viewProjection);
            SetVec3(_shadowViewPos, eye);
            SetColor3(_shadowFogColor, camera.FogColor);
            SetFloat(_shadowFogDensity, MathF.Max(0f, camera.FogDensity));
            DrawInstanced(_cache.Get(_blobQuad), vbo, shadowBase, shadowCount);
            Rlgl.EnableBackfaceCulling();
        }

        UseSurfaceShader(viewProjection, eye, camera, lightDir, lightColor, ambient);
        DrawBatches(_transparent, vbo, transparentBase, transparent: true);
        Rlgl.EnableDepthMask();
    }

    private void UseSurfaceShader(Matrix4x4 viewProjection, Vector3 eye, Camera camera, Vector3 lightDir, EngineColor lightColor, EngineColor ambient)
    {
        Rlgl.EnableShader(_surface.Id);
        SetMatrix(_loc.ViewProjection, viewProjection);
        SetVec3(_loc.LightDir, lightDir);
        SetColor3(_loc.LightColor, lightColor);
        SetColor3(_loc.Ambient, ambient);
        SetVec3(_loc.ViewPos, eye);
        SetColor3(_loc.FogColor, camera.FogColor);
        SetFloat(_loc.FogDensity, MathF.Max(0f, camera.FogDensity));
    }

    /// <summary>Writes the batches' instances in drawing order; returns the index of the first.</summary>
    private int FillSurfaces(DrawBatcher batcher, Surface[] items)
    {
        int first = _instanceCount;
        var sequence = batcher.Sequence;
        Reserve(sequence.Length);
        for (int i = 0; i < sequence.Length; i++)
        {
            ref readonly var s = ref items[sequence[i]];
            var m = s.Renderer.Material;
            _instances[_instanceCount++] = InstanceData.Of(s.Model, m.Color, m.Emission);
        }
        return first;
    }

    /// <summary>
    /// A soft dark disc on the ground under each shadow caster, as wide as the caster's footprint,
    /// nudged along the light and fading as the caster rises. Returns the number written.
    /// </summary>
    private int FillShadows(Vector3 lightDir)
    {
        int first = _instanceCount;
        Reserve(_casterCount);
        float ground = ShadowGroundHeight;
        var along = lightDir.Y < -0.2f ? new Vector2(lightDir.X, lightDir.Z) / -lightDir.Y : Vector2.Zero;
        for (int i = 0; i < _casterCount; i++)
        {
            var (min, max) = (_casters[i].Min, _casters[i].Max);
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
            if (!InFrustum(position, MathF.Max(rx, rz) * 1.4143f)) continue;
            var model = Matrix4x4.CreateScale(rx, 1f, rz) * Matrix4x4.CreateTranslation(position);
            _instances[_instanceCount++] = InstanceData.Of(model, ShadowColor.WithAlpha(ShadowStrength * fade), EngineColor.Black);
        }
        return _instanceCount - first;
    }

    private void DrawBatches(DrawBatcher batcher, uint vbo, int firstInstance, bool transparent)
    {
        SetMode(ref _transparentSet, _loc.Transparent, transparent);
        var batches = batcher.Batches;
        var sequence = batcher.Sequence;
        var items = transparent ? _transparentItems : _opaqueItems;
        for (int b = 0; b < batches.Length; b++)
        {
            var batch = batches[b];
            SetMode(ref _unlitSet, _loc.Unlit, batch.Unlit);
            DrawInstanced(items[sequence[batch.First]].Gpu, vbo, firstInstance + batch.First, batch.Count);
        }
    }

    private void DrawInstanced(GpuMesh gpu, uint vbo, int firstInstance, int count)
    {
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!Rlgl.EnableVertexArray(chunk.Vao)) continue;
            PointInstances(vbo, firstInstance);
            Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, count);
            DrawCalls++;
            Triangles += chunk.IndexCount / 3 * count;
        }
    }

    /// <summary>Points the bound vertex array's per-instance attributes at instance <paramref name="first"/> of the buffer.</summary>
    private static void PointInstances(uint vbo, int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        int stride = sizeof(InstanceData), at = first * stride;
        for (uint row = 0; row < 4; row++)
            Rlgl.SetVertexAttribute(ShaderLibrary.AttribModelRow0 + row, 4, GlFloat, false, stride, at + (int)row * 16);
        for (uint row = 0; row < 3; row++)
            Rlgl.SetVertexAttribute(ShaderLibrary.AttribNormalRow0 + row, 3, GlFloat, false, stride, at + 64 + (int)row * 12);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribInstanceColor, 4, GlFloat, false, stride, at + 100);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribInstanceEmission, 3, GlFloat, false, stride, at + 116);
    }

    private void Reserve(int more)
    {
        if (_instanceCount + more > _instances.Length)
            Array.Resize(ref _instances, Math.Max(_instances.Length * 2, _instanceCount + more));
    }

    /// <summary>Sends the frame's instances into the next buffer of the ring, growing it when they no longer fit.</summary>
    private uint UploadInstances()
    {
        _instanceTurn = (_instanceTurn + 1) % InstanceBuffers;
        int t = _instanceTurn;
        int count = Math.Max(1, _instanceCount);
        if (_instanceVbo[t] == 0 || _instanceCapacity[t] < count)
        {
            if (_instanceVbo[t] != 0) Rlgl.UnloadVertexBuffer(_instanceVbo[t]);
            int capacity = Math.Max(count, _instances.Length);
            fixed (InstanceData* data = _instances) _instanceVbo[t] = Rlgl.LoadVertexBuffer(data, capacity * sizeof(InstanceData), true);
            _instanceCapacity[t] = capacity;
        }
        else if (_instanceCount > 0)
        {
            fixed (InstanceData* data = _instances) Rlgl.UpdateVertexBuffer(_instanceVbo[t], data, _instanceCount * sizeof(InstanceData), 0);
        }
        return _instanceVbo[t];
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

    // ----- culling -----

    private void ExtractFrustum(Matrix4x4 m)
    {
        // Clip planes of a row-vector matrix, taken from its columns, scaled to unit normals so that
        // a plane's value at a point is its distance.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Unit(c4 + c1); _right = Unit(c4 - c1); _bottom = Unit(c4 + c2);
        _top = Unit(c4 - c2); _near = Unit(c4 + c3); _far = Unit(c4 - c3);

        static Vector4 Unit(Vector4 p)
        {
            float length = new Vector3(p.X, p.Y, p.Z).Length();
            return length > 1e-12f ? p / length : p;
        }
    }

    private bool InFrustum(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Vector4 p, Vector3 c, float radius) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -radius;

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    // ----- uniforms -----

    private static void SetMode(ref int current, int loc, bool on)
    {
        int value = on ? 1 : 0;
        if (current == value) return;
        current = value;
        SetInt(loc, value);
    }

    // Matrices are System.Numerics (row vectors); the shader multiplies column vectors, so they go up transposed.
    private static void SetMatrix(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }
    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void SetColor3(int loc, EngineColor c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));
    private static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    private static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public void Dispose()
    {
        _cache.Dispose();
        _effects.Dispose();
        foreach (var vbo in _instanceVbo) if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyVbo);
        Raylib.UnloadShader(_surface);
        Raylib.UnloadShader(_shadow);
        Raylib.UnloadShader(_sky);
    }

    private readonly record struct Surface(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 Model);

    private readonly record struct Caster(Vector3 Min, Vector3 Max);

    /// <summary>One instance as the shaders read it (128 bytes): model rows, normal rows, colour, emission.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct InstanceData
    {
        public Vector4 Row0, Row1, Row2, Row3;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Color;
        public Vector3 Emission;

        public static InstanceData Of(in Matrix4x4 m, EngineColor color, EngineColor emission)
        {
            var r0 = new Vector3(m.M11, m.M12, m.M13);
            var r1 = new Vector3(m.M21, m.M22, m.M23);
            var r2 = new Vector3(m.M31, m.M32, m.M33);
            // The inverse transpose of the 3x3 part is its cofactor matrix over its determinant; its
            // rows are the cross products of the other two rows.
            var c0 = Vector3.Cross(r1, r2);
            float det = Vector3.Dot(r0, c0);
            float inv = MathF.Abs(det) > 1e-20f ? 1f / det : 0f;
            return new InstanceData
            {
                Row0 = new Vector4(r0, m.M14), Row1 = new Vector4(r1, m.M24), Row2 = new Vector4(r2, m.M34),
                Row3 = new Vector4(m.M41, m.M42, m.M43, m.M44),
                Normal0 = c0 * inv, Normal1 = Vector3.Cross(r2, r0) * inv, Normal2 = Vector3.Cross(r0, r1) * inv,
                Color = new Vector4(color.R, color.G, color.B, color.A),
                Emission = new Vector3(emission.R, emission.G, emission.B),
            };
        }
    }

    private sealed class SurfaceLocations
    {
        public readonly int ViewProjection, Unlit, Transparent;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity;

        public SurfaceLocations(Shader s)
        {
            ViewProjection = Raylib.GetShaderLocation(s, "viewProjection");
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
