using System.Numerics;
using CurveKick.Desktop.Rendering;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using Raylib_cs;

namespace CurveKick.Desktop.Ui;

/// <summary>
/// The interface on the desktop: draws the world's canvases over the 3D picture through the atlas
/// and the interface shader, and hands the mouse's hover and wheel and the keyboard to the canvas.
/// The font's glyphs are made on a worker as soon as the window is open; the sprites are drawn
/// again when the canvas scale settles on a new value (a resized window), so icons stay crisp.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    private const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float sdfStart;
uniform float dilateStep;
out vec4 finalColor;
void main()
{
    // Grown glyphs (outlines) carry their growth in whole steps of 2 added to u; pictures of their
    // own texture (live previews) have 2 taken off, so they are never read as glyphs.
    float k = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * k, fragTexCoord.y);
    vec4 texel = texture(texture0, uv);
    // Derivatives first: every pixel of the quad must run them, whichever branch it takes.
    float d = texel.a - 0.5 + k * dilateStep;
    float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
    if (k < 0.0)
        finalColor = texel * fragColor * colDiffuse;
    else if (uv.y >= sdfStart)
        finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(-w, w, d)) * colDiffuse;
    else
        finalColor = texel * fragColor * colDiffuse;
}
";

    /// <summary>
    /// Glyph growth comes in steps of half a pixel of the glyph pictures, up to the field's spread
    /// less the pixel and a half the edge needs to fade out (beyond that the quad's own border would show).
    /// </summary>
    public const float DilateStepPixels = 0.5f;
    public const float MaxDilateSteps = (DistanceField.Spread - 1.5f) / DilateStepPixels;

    /// <summary>Frames the scale must hold before the sprites are drawn again (a window being dragged larger).</summary>
    private const int SettleFrames = 10;

    private readonly World _world;
    private readonly bool _immediate;
    private readonly Task<(SdfFont? Font, string Status)> _fontTask;
    private readonly RaylibUiRenderer _renderer = new();
    private Shader _shader;
    private int _sdfStartLocation = -1;
    private int _dilateLocation = -1;
    private SdfFont? _font;
    private bool _fontDone;
    private UiAtlas? _atlas;
    private Task<UiAtlas.Pixels>? _building;
    // The first atlas, made on a worker from the start at the scale the window opened with.
    private Task<UiAtlas.Pixels>? _first;
    private float _wantedScale;
    private int _settled;
    private int _spritesVersion;

    /// <summary>Pixels of picture sprites (the shop goods' rendered models); set before the first frame is drawn.</summary>
    public Func<UiSprite, (int W, int H, ReadOnlyMemory<byte> Rgba)?>? Pictures { get; set; }

    /// <summary>Textures of live pictures by their index in the interface's list.</summary>
    public Func<int, Texture2D?>? LiveTextures { get => _renderer.LiveTextures; set => _renderer.LiveTextures = value; }

    /// <param name="immediate">Rebuild at once on a scale change (automation runs that must show the final picture).</param>
    /// <param name="expectedScale">
    /// The canvas scale the first canvases will have (the window's), if known: the first atlas is
    /// then made on a worker straight after the glyphs, and the first frame with an interface finds
    /// it ready instead of making it (a good part of a second).
    /// </param>
    /// <param name="pictures">Pixels of the picture sprites already in the sprite table (shop goods), for the first atlas too.</param>
    public UiLayer(World world, bool immediate, float? expectedScale = null, Func<UiSprite, (int W, int H, ReadOnlyMemory<byte> Rgba)?>? pictures = null)
    {
        _world = world;
        _immediate = immediate;
        Pictures = pictures;
        var root = world.Resources.ContentRoot;
        _fontTask = Task.Run(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var f = SdfFont.Load(root, out var status);
            return (f, $"{status} ({System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms, on a worker)");
        });
        if (expectedScale is > 0f and var scale)
        {
            var sprites = UiSystem.For(world).Sprites;
            _spritesVersion = sprites.Version;
            _first = _fontTask.ContinueWith(t => UiAtlas.Build(sprites, t.Result.Font, scale, pictures),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        if (Raylib.IsShaderValid(_shader))
        {
            _sdfStartLocation = Raylib.GetShaderLocation(_shader, "sdfStart");
            _dilateLocation = Raylib.GetShaderLocation(_shader, "dilateStep");
        }
        else world.Log.Error("interface shader did not compile; the interface is drawn without sharp text");
    }

    public int Flushes => _renderer.Flushes;
    public int Quads => _renderer.Quads;

    /// <summary>Times every pass (with --ui-timing); null when not measuring.</summary>
    public UiPassTimer? Timer { get; set; }

    /// <summary>Mouse hover, wheel, typed text and editing keys go to the interface first.</summary>
    public void PollInput(Viewport viewport, Vector2 framebufferScale)
    {
        var ui = UiSystem.For(_world);
        var mouse = Raylib.GetMousePosition() * framebufferScale;
        Vector2? over = viewport.Contains(mouse.X, mouse.Y) ? viewport.ToGame(mouse.X, mouse.Y) : null;
        ui.PointerHover(over);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && over is { } at) ui.Scroll(at, wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) ui.TypeCharacter(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) ui.PressKey(UiKey.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) ui.PressKey(UiKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) ui.PressKey(UiKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) ui.PressKey(UiKey.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Game.Gameplay.TouchManager.RequestDebug(_world);
    }

    /// <summary>Draws every canvas of the world into the viewport, after the 3D pass.</summary>
    public unsafe void Draw(Viewport viewport)
    {
        var ui = UiSystem.For(_world);
        var canvases = ui.Canvases;
        if (canvases.Count == 0) return;
        EnsureFont(ui);
        float scale = 0f;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) scale = MathF.Max(scale, canvases[i].ScaleFactor);
        if (scale <= 0f) return;
        if (!EnsureAtlas(ui, scale)) return;

        Rlgl.DrawRenderBatchActive();
        Timer?.Start();
        Rlgl.DisableBackfaceCulling(); // radial fills turn either way
        bool shaded = Raylib.IsShaderValid(_shader);
        if (shaded)
        {
            Raylib.BeginShaderMode(_shader);
            float start = _atlas!.SdfStartV;
            Raylib.SetShaderValue(_shader, _sdfStartLocation, &start, ShaderUniformDataType.Float);
            // One step in the field's values: half a pixel of a field that spans ±Spread pixels over 0..1.
            float step = DilateStepPixels / (2f * DistanceField.Spread);
            Raylib.SetShaderValue(_shader, _dilateLocation, &step, ShaderUniformDataType.Float);
        }
        _renderer.Begin(_atlas!, viewport);
        ui.Draw(_renderer);
        _renderer.End();
        if (shaded) Raylib.EndShaderMode(); else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Timer?.Stop();
    }

    private void EnsureFont(UiSystem ui)
    {
        if (_fontDone) return;
        // The first frame with an interface waits for the glyphs (they were started with the window).
        var (font, status) = _fontTask.GetAwaiter().GetResult();
        _fontDone = true;
        _font = font;
        if (font != null) { ui.TextMeasurer = font; _world.Log.Info(status); }
        else _world.Log.Error(status + "; interface texts are not drawn");
    }

    private bool EnsureAtlas(UiSystem ui, float scale)
    {
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            Swap(done.GetAwaiter().GetResult());
        }
        if (_atlas == null && _first != null)
        {
            var first = _first;
            _first = null;
            long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try { Swap(first.GetAwaiter().GetResult()); }
            catch (Exception e) when (e is IOException or InvalidOperationException or TaskCanceledException) { _world.Log.Warning($"interface atlas made ahead failed: {e.Message}"); }
            if (_atlas != null)
                _world.Log.Info($"interface atlas: {ui.Sprites.All.Count} sprites at scale {_atlas.SpriteScale:0.###}, made ahead on a worker (waited {System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds:F0} ms)");
            // A scale other than the one expected is handled below as any change of scale.
            if (_atlas != null) return EnsureAtlas(ui, scale);
        }
        if (_atlas == null)
        {
            // The first atlas is made at once: nothing is drawn before it.
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _spritesVersion = ui.Sprites.Version;
            var pixels = UiAtlas.Build(ui.Sprites, _font, scale, Pictures);
            Swap(pixels);
            if (_atlas != null)
                _world.Log.Info($"interface atlas: {ui.Sprites.All.Count} sprites at scale {scale:0.###}, {UiAtlas.Width}x{_atlas.Height} ({System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms"
                    + (pixels.PictureCount > 0 ? $"; {pixels.PictureCount} shop pictures fitted in {pixels.PictureMs:F0} ms)" : ")"));
            return _atlas != null;
        }
        // Sprites added since (pictures of goods) are drawn at once: they would show plain until then.
        if (ui.Sprites.Version != _spritesVersion)
        {
            _spritesVersion = ui.Sprites.Version;
            Swap(UiAtlas.Build(ui.Sprites, _font, _atlas.SpriteScale, Pictures));
        }
        if (MathF.Abs(scale - _atlas.SpriteScale) < 1e-4f) { _settled = 0; return true; }
        if (scale != _wantedScale) { _wantedScale = scale; _settled = 0; }
        if (_immediate) { Swap(UiAtlas.Build(ui.Sprites, _font, scale, Pictures)); return true; }
        // Until the new sprites are ready the old ones are drawn scaled.
        if (++_settled >= SettleFrames && _building == null)
        {
            // The lambda takes copies made here: capturing the parameter itself would allocate its
            // closure on every call of this method, that is every frame.
            var sprites = ui.Sprites;
            var font = _font;
            var pictures = Pictures;
            float wanted = scale;
            _building = Task.Run(() => UiAtlas.Build(sprites, font, wanted, pictures));
        }
        return true;
    }

    private void Swap(UiAtlas.Pixels pixels)
    {
        var next = UiAtlas.Upload(pixels);
        if (next.Texture.Id == 0)
        {
            _world.Log.Error("the interface atlas could not be made into a texture");
            next.Dispose();
            return;
        }
        foreach (var p in next.Problems) _world.Log.Warning($"interface sprite not drawn: {p}");
        _atlas?.Dispose();
        _atlas = next;
        _world.Log.Debug($"interface atlas {UiAtlas.Width}x{next.Height} for scale {next.SpriteScale:0.###}");
    }

    public void Dispose()
    {
        _atlas?.Dispose();
        _atlas = null;
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
        _shader = default;
        try { _fontTask.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
