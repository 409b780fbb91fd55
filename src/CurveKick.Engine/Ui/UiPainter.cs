using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// Turns a graphic's quads, given in its node's frame, into game pixels for the renderer, dropping
/// those outside the picture or the current clip. One per interface system, reused every frame.
/// </summary>
public sealed class UiPainter
{
    private IUiRenderer? _renderer;
    private Matrix3x2 _toPixels = Matrix3x2.Identity;
    private UiRect _visible;
    private UiRect _clip;
    private bool _hasClip;

    /// <summary>The canvas-group alpha of the node being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Canvas units to pixels of the canvas being drawn.</summary>
    public float Scale { get; private set; } = 1f;

    internal int QuadCount;
    internal int ClipChanges;

    internal void Begin(IUiRenderer renderer, float screenWidth, float screenHeight)
    {
        _renderer = renderer;
        _visible = new UiRect(0f, 0f, screenWidth, screenHeight);
        _hasClip = false;
    }

    internal void End()
    {
        if (_hasClip) { _renderer!.ClearClip(); _hasClip = false; ClipChanges++; }
        _renderer = null;
    }

    internal void SetCanvas(float scale) => Scale = scale;

    internal void SetNode(in Matrix3x2 world) => _toPixels = world * Matrix3x2.CreateScale(Scale);

    internal bool HasClip => _hasClip;
    internal UiRect Clip => _clip;

    /// <summary>The pixel rectangle of a node rectangle (bounds, for clipping).</summary>
    internal UiRect ToPixels(in UiRect local)
    {
        var a = Vector2.Transform(local.Min, _toPixels);
        var b = Vector2.Transform(local.Max, _toPixels);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    internal void PushClip(in UiRect pixels, out bool hadClip, out UiRect outer)
    {
        hadClip = _hasClip;
        outer = _clip;
        var next = _hasClip ? _clip.Intersect(pixels) : pixels.Intersect(_visible);
        _clip = next;
        _hasClip = true;
        _renderer!.SetClip(next);
        ClipChanges++;
    }

    internal void PopClip(bool hadClip, in UiRect outer)
    {
        _hasClip = hadClip;
        _clip = outer;
        if (hadClip) _renderer!.SetClip(outer); else _renderer!.ClearClip();
        ClipChanges++;
    }

    /// <summary>A quad in the node's frame: corners bottom-left, bottom-right, top-right, top-left.</summary>
    public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl,
                     Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Vector2 uvTl,
                     UiTexture texture, int region, UiColor32 color, float dilate = 0f)
    {
        if (color.A == 0) return;
        var q = new UiQuad
        {
            P0 = Vector2.Transform(bl, _toPixels),
            P1 = Vector2.Transform(br, _toPixels),
            P2 = Vector2.Transform(tr, _toPixels),
            P3 = Vector2.Transform(tl, _toPixels),
            T0 = uvBl, T1 = uvBr, T2 = uvTr, T3 = uvTl,
            Color = color,
            Texture = texture,
            Region = region,
            Dilate = dilate,
        };
        var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        var bounds = UiRect.FromMinMax(min, max);
        if (!bounds.Overlaps(_hasClip ? _clip : _visible)) return;
        _renderer!.Quad(q);
        QuadCount++;
    }

    /// <summary>An axis-aligned rectangle of the node's frame showing the part <paramref name="uv"/> of its region.</summary>
    public void Rect(in UiRect r, in UiRect uv, UiTexture texture, int region, UiColor32 color, float dilate = 0f)
    {
        if (r.Width == 0f || r.Height == 0f) return;
        Quad(r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax),
             uv.Min, new Vector2(uv.XMax, uv.Y), uv.Max, new Vector2(uv.X, uv.YMax),
             texture, region, color, dilate);
    }

    /// <summary>A triangle (drawn as a quad whose last corner repeats).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, UiTexture texture, int region, UiColor32 color) =>
        Quad(a, b, c, c, ua, ub, uc, uc, texture, region, color);
}
