using System.Numerics;
using CurveKick.Desktop.Rendering;
using CurveKick.Engine;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shop;
using Raylib_cs;
using EngineColor = CurveKick.Engine.Color;

namespace CurveKick.Desktop.Shop;

/// <summary>
/// Draws the shop picture of a good from its own model: the skin built in a world of its own (the
/// human dressed as the footballer, a quarter turned; the ball a little tilted), lit by the sun of
/// ordinary levels, rendered at twice the picture's size over a key colour, which becomes
/// transparent, and halved for smooth edges. Needs the window's GL context.
/// </summary>
internal sealed class ShopPictureStudio : IShopPictureDrawer
{
    /// <summary>Changes whenever the way pictures are drawn changes, so cached ones are drawn again.</summary>
    public const int Style = 1;

    // Pure magenta never appears on a skin; the sky is drawn in it and keyed out.
    private static readonly EngineColor Key = new(1f, 0f, 1f);

    private readonly World _world;
    private readonly Scene _scene;
    private readonly Camera _camera;
    private readonly SceneRenderer _renderer = new();
    private readonly RenderTexture2D _target;
    private readonly int _size;

    /// <param name="contentRoot">The game's content folder (the studio reads the same skins).</param>
    /// <param name="size">Side of the finished picture in pixels.</param>
    public ShopPictureStudio(string contentRoot, int size)
    {
        _size = size;
        var before = World.Current;
        _world = new World(new WorldOptions { Seed = 1, ContentRoot = contentRoot });
        _scene = _world.Scenes.Create("pictures");
        var sun = new GameObject(_world, "Sun", _scene);
        // The field's sun, turned to light the front of the model.
        sun.Transform.EulerAngles = new Vector3(40f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = EngineColor.FromHex("#FFF3DC");
        light.Intensity = 0.85f;
        light.Ambient = EngineColor.FromHex("#8C9CBF");
        light.Shadows = false;
        var cam = new GameObject(_world, "Camera", _scene);
        _camera = cam.AddComponent<Camera>();
        _camera.FieldOfView = 28f;
        _camera.NearClip = 0.05f;
        _camera.FarClip = 50f;
        _camera.SkyTop = Key;
        _camera.SkyBottom = Key;
        _camera.FogDensity = 0f;
        _target = Raylib.LoadRenderTexture(size * 2, size * 2);
        // The studio's world must not stay the thread's current one: the game's is.
        before?.MakeCurrent();
    }

    /// <summary>The picture of a good as straight-alpha RGBA, <c>size</c> × <c>size</c>; null when it has no model.</summary>
    public byte[]? Draw(ZeltoShopGoods.ZeltoShopGood good)
    {
        using var _ = _world.Enter();
        var template = HumanOrBall(good);
        if (template == null) return null;
        var holder = new GameObject(_world, "Model", _scene);
        holder.Transform.Position = new Vector3(0f, 100f, 0f);
        bool human = template.GetComponent<CurveKick.Game.Actors.HumanInfo>() != null;
        var model = human ? SkinWindowDrawer.BuildHuman(_world, template, holder.Transform) : SkinWindowDrawer.BuildBall(_world, template, holder.Transform);
        try
        {
            if (model == null) return null;
            holder.Transform.EulerAngles = human ? new Vector3(0f, 20f, 0f) : new Vector3(-18f, 25f, 0f);
            Frame(holder, human);
            int big = _size * 2;
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
            _renderer.Render(_world, new Viewport(0, 0, big, big), big, big);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            try { return Finish(image, big); }
            finally { Raylib.UnloadImage(image); }
        }
        finally { _world.DestroyImmediate(holder); }
    }

    private GameObject? HumanOrBall(ZeltoShopGoods.ZeltoShopGood good)
    {
        // The studio reads the good from its own world's catalogue, so every template is its own.
        var own = ZeltoShopGoods.For(_world).Find(good.InventoryId) ?? good;
        try { return own.SkinPrefab; }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or FormatException or CurveKick.Engine.Resources.ContentException)
        {
            _world.Log.Error($"no picture for {good}: {e.Message}");
            return null;
        }
    }

    /// <summary>Points the camera at the model: a human from the knees up, a ball whole.</summary>
    private void Frame(GameObject holder, bool human)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var r in holder.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.Visible || r.Material.Transparent) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
        }
        if (lo.X > hi.X) { lo = holder.Transform.Position - Vector3.One; hi = holder.Transform.Position + Vector3.One; }
        if (human) lo.Y = hi.Y - (hi.Y - lo.Y) * 0.66f;
        var centre = (lo + hi) * 0.5f;
        float half = MathF.Max(hi.Y - lo.Y, MathF.Max(hi.X - lo.X, hi.Z - lo.Z)) * 0.5f;
        float distance = half / MathF.Tan(_camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * 1.12f + (hi.Z - lo.Z) * 0.5f;
        var eye = centre + Vector3.Normalize(new Vector3(0f, 0.18f, 1f)) * distance;
        _camera.Transform.Position = eye;
        var dir = Vector3.Normalize(centre - eye);
        _camera.Transform.EulerAngles = new Vector3(MathF.Asin(-dir.Y) * MathUtil.Rad2Deg, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg, 0f);
    }

    /// <summary>Top row first, the key colour transparent, halved by averaging (alpha weighted).</summary>
    private byte[] Finish(Image image, int big)
    {
        var src = new byte[big * big * 4];
        unsafe
        {
            var data = (byte*)image.Data;
            // Render targets are stored bottom row first.
            for (int y = 0; y < big; y++)
                new ReadOnlySpan<byte>(data + (big - 1 - y) * big * 4, big * 4).CopyTo(src.AsSpan(y * big * 4, big * 4));
        }
        for (int i = 0; i < src.Length; i += 4)
            if (src[i] > 250 && src[i + 1] < 5 && src[i + 2] > 250) { src[i] = src[i + 1] = src[i + 2] = src[i + 3] = 0; }
            else src[i + 3] = 255;
        return CurveKick.Desktop.Ui.UiAtlas.Resample(src, big, big, _size, _size);
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        _renderer.Dispose();
        var before = World.Current;
        _world.Dispose();
        if (before != null && before != _world) before.MakeCurrent();
    }
}
