using System.Numerics;
using CurveKick.Desktop.Rendering;
using CurveKick.Engine.Ui;
using Raylib_cs;

namespace CurveKick.Desktop.Ui;

/// <summary>
/// Sends the interface's quads to the window's batch: one texture (the atlas) and one shader for
/// everything, so the batch is drawn once per frame plus once per clip change. Game pixels (y up,
/// in the viewport) become window pixels (y down) here.
/// </summary>
internal sealed class RaylibUiRenderer : IUiRenderer
{
    private UiAtlas _atlas = null!;
    private Viewport _viewport;
    private bool _clipped;

    /// <summary>Times the batch was drawn this frame (clip changes and the end of the pass).</summary>
    public int Flushes { get; private set; }
    public int Quads { get; private set; }

    public void Begin(UiAtlas atlas, Viewport viewport)
    {
        _atlas = atlas;
        _viewport = viewport;
        _clipped = false;
        Flushes = 0;
        Quads = 0;
    }

    public void End()
    {
        if (_clipped) { Raylib.EndScissorMode(); _clipped = false; }
        Flushes++;
    }

    public void Quad(in UiQuad q)
    {
        var r = q.Texture switch
        {
            UiTexture.Sprite => _atlas.Sprite(q.Region),
            UiTexture.Glyph => _atlas.Glyph(q.Region),
            _ => _atlas.White,
        };
        if (Rlgl.CheckRenderBatchLimit(4)) Flushes++;
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        // A grown glyph says by how much in whole steps added to u (the shader takes them off again).
        float shift = 0f;
        if (q.Texture == UiTexture.Glyph && q.Dilate > 0f)
            shift = 2f * Math.Clamp(MathF.Round(q.Dilate / UiLayer.DilateStepPixels), 0f, UiLayer.MaxDilateSteps);
        // The window's batch wants top-left, bottom-left, bottom-right, top-right.
        Vertex(q.P3, q.T3, r, shift);
        Vertex(q.P0, q.T0, r, shift);
        Vertex(q.P1, q.T1, r, shift);
        Vertex(q.P2, q.T2, r, shift);
        Rlgl.End();
        Quads++;
    }

    private void Vertex(Vector2 p, Vector2 t, in AtlasRegion r, float shift)
    {
        Rlgl.TexCoord2f(shift + r.U0 + t.X * (r.U1 - r.U0), r.V0 + (1f - t.Y) * (r.V1 - r.V0));
        Rlgl.Vertex2f(_viewport.X + p.X, _viewport.Y + _viewport.Height - p.Y);
    }

    public void SetClip(in UiRect pixels)
    {
        int x0 = (int)MathF.Floor(pixels.X), x1 = (int)MathF.Ceiling(pixels.XMax);
        int yTop = (int)MathF.Floor(_viewport.Height - pixels.YMax), yBottom = (int)MathF.Ceiling(_viewport.Height - pixels.Y);
        if (_clipped) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(_viewport.X + x0, _viewport.Y + yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
        _clipped = true;
        Flushes++;
    }

    public void ClearClip()
    {
        if (!_clipped) return;
        Raylib.EndScissorMode();
        _clipped = false;
        Flushes++;
    }
}
