using CurveKick.Engine;
using CurveKick.Engine.Ui;
using Raylib_cs;

namespace CurveKick.Desktop.Ui;

/// <summary>A region of the atlas in texture fractions (v down, as the texture is stored).</summary>
internal readonly record struct AtlasRegion(float U0, float V0, float U1, float V1);

/// <summary>
/// The one texture the interface draws from: a white block for plain colour, every sprite
/// rasterized at the canvas's scale, and the font's distance-field glyphs in a band at the bottom
/// (from <see cref="SdfStartV"/> down), which the interface shader draws as sharp edges.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Width = 2048;
    private const int Pad = 2;
    private const int WhiteSize = 4;
    /// <summary>Largest side a sprite is rasterized at, whatever the canvas scale.</summary>
    private const int MaxSpriteSide = 1024;

    private AtlasRegion[] _sprites = Array.Empty<AtlasRegion>();
    private AtlasRegion[] _glyphs = Array.Empty<AtlasRegion>();

    private UiAtlas() { }

    public Texture2D Texture { get; private set; }
    /// <summary>The canvas scale the sprites were drawn for.</summary>
    public float SpriteScale { get; private set; }
    public float SdfStartV { get; private set; }
    public AtlasRegion White { get; private set; }
    public int Height { get; private set; }
    /// <summary>Sprites that could not be drawn (shown as plain colour), with why.</summary>
    public List<string> Problems { get; } = new();

    public AtlasRegion Sprite(int index) => (uint)index < (uint)_sprites.Length ? _sprites[index] : White;
    public AtlasRegion Glyph(int region) => (uint)region < (uint)_glyphs.Length ? _glyphs[region] : White;

    /// <summary>The pixels of an atlas, built off the window's thread; <see cref="Upload"/> makes the texture.</summary>
    internal sealed class Pixels
    {
        public required int Height;
        public required byte[] Rgba;
        public required AtlasRegion[] Sprites;
        public required AtlasRegion[] Glyphs;
        public required AtlasRegion White;
        public required float SdfStartV;
        public required float Scale;
        public required List<string> Problems;
    }

    /// <summary>Rasterizes the sprites at <paramref name="scale"/> and packs them with the font's glyphs.</summary>
    public static Pixels Build(UiSprites sprites, SdfFont? font, float scale)
    {
        var problems = new List<string>();
        // Sprites, tallest first (packs tighter), then the white block.
        var order = sprites.All.OrderByDescending(s => s.Size.Y).ThenBy(s => s.Index).ToArray();
        var images = new (int W, int H, byte[]? Rgba)[sprites.All.Count];
        foreach (var s in order)
        {
            int w = Math.Clamp((int)MathF.Ceiling(s.Size.X * scale), 1, MaxSpriteSide);
            int h = Math.Clamp((int)MathF.Ceiling(s.Size.Y * scale), 1, MaxSpriteSide);
            var rgba = SvgRasterizer.Rasterize(s.File, w, h, out var error);
            if (rgba == null) problems.Add($"{s.Id}: {error}");
            images[s.Index] = (w, h, rgba);
        }
        var packer = new SkylinePacker(Width);
        var spot = new (int X, int Y)[images.Length];
        foreach (var s in order)
        {
            var (w, h, rgba) = images[s.Index];
            if (rgba == null || !packer.TryPlace(w + 2 * Pad, h + 2 * Pad, out var x, out var y)) { spot[s.Index] = (-1, -1); continue; }
            spot[s.Index] = (x + Pad, y + Pad);
        }
        packer.TryPlace(WhiteSize + 2 * Pad, WhiteSize + 2 * Pad, out var wx, out var wy);
        int glyphTop = packer.Height + Pad;

        // Glyphs in their own band below.
        var glyphPacker = new SkylinePacker(Width);
        int glyphCount = font?.Bitmaps.Count ?? 0;
        var glyphSpot = new (int X, int Y)[glyphCount];
        for (int i = 0; i < glyphCount; i++)
        {
            var b = font!.Bitmaps[i];
            if (b.Width == 0 || !glyphPacker.TryPlace(b.Width + 2 * Pad, b.Height + 2 * Pad, out var gx, out var gy)) { glyphSpot[i] = (-1, -1); continue; }
            glyphSpot[i] = (gx + Pad, glyphTop + gy + Pad);
        }
        int height = glyphTop + glyphPacker.Height + Pad;
        var pixels = new byte[Width * height * 4];

        var spriteRegions = new AtlasRegion[images.Length];
        for (int i = 0; i < images.Length; i++)
        {
            var (w, h, rgba) = images[i];
            var (x, y) = spot[i];
            if (rgba == null || x < 0) { spriteRegions[i] = default; continue; }
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(rgba, row * w * 4, pixels, ((y + row) * Width + x) * 4, w * 4);
            spriteRegions[i] = Region(x, y, w, h, height);
        }
        int whiteX = wx + Pad, whiteY = wy + Pad;
        for (int row = 0; row < WhiteSize; row++)
            pixels.AsSpan(((whiteY + row) * Width + whiteX) * 4, WhiteSize * 4).Fill(255);
        // Plain colour samples the middle of the block, never its edge.
        var white = new AtlasRegion((whiteX + WhiteSize / 2f) / Width, (whiteY + WhiteSize / 2f) / height,
                                    (whiteX + WhiteSize / 2f) / Width, (whiteY + WhiteSize / 2f) / height);
        for (int i = 0; i < spriteRegions.Length; i++)
            if (spriteRegions[i] == default) spriteRegions[i] = white;

        var glyphRegions = new AtlasRegion[glyphCount];
        for (int i = 0; i < glyphCount; i++)
        {
            var b = font!.Bitmaps[i];
            var (x, y) = glyphSpot[i];
            if (x < 0) { glyphRegions[i] = white; continue; }
            for (int row = 0; row < b.Height; row++)
            {
                int o = ((y + row) * Width + x) * 4;
                for (int col = 0; col < b.Width; col++, o += 4)
                {
                    pixels[o] = 255; pixels[o + 1] = 255; pixels[o + 2] = 255;
                    pixels[o + 3] = b.Alpha[row * b.Width + col];
                }
            }
            glyphRegions[i] = Region(x, y, b.Width, b.Height, height);
        }
        return new Pixels
        {
            Height = height, Rgba = pixels, Sprites = spriteRegions, Glyphs = glyphRegions, White = white,
            SdfStartV = (glyphTop - Pad * 0.5f) / height, Scale = scale, Problems = problems,
        };
    }

    private static AtlasRegion Region(int x, int y, int w, int h, int height) =>
        new((float)x / Width, (float)y / height, (float)(x + w) / Width, (float)(y + h) / height);

    /// <summary>Makes the texture (on the window's thread).</summary>
    public static unsafe UiAtlas Upload(Pixels p)
    {
        var atlas = new UiAtlas();
        uint id;
        fixed (byte* data = p.Rgba) id = Rlgl.LoadTexture(data, Width, p.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        atlas.Texture = new Texture2D { Id = id, Width = Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0) Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        atlas._sprites = p.Sprites;
        atlas._glyphs = p.Glyphs;
        atlas.White = p.White;
        atlas.SdfStartV = p.SdfStartV;
        atlas.SpriteScale = p.Scale;
        atlas.Height = p.Height;
        atlas.Problems.AddRange(p.Problems);
        return atlas;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
        Texture = default;
    }
}
