using System.Numerics;

namespace CurveKick.Engine.Ui;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: corners keep their size, edges and middle stretch (rounded buttons, panels).</summary>
    Sliced,
    /// <summary>
    /// Only a part shows, by <see cref="Image.fillAmount"/> (progress bars, timers). A sprite with
    /// slicing borders fills along x or y as a shorter nine-part image, so a bar keeps its rounded
    /// ends; radial fills and borderless sprites are cut as they are.
    /// </summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A quarter turn around a corner.</summary>
    Radial90,
    /// <summary>A half turn around the middle of an edge.</summary>
    Radial180,
    /// <summary>A full turn around the centre.</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite of the interface atlas (or plain colour without one) over its rectangle.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner
/// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; radial 180 and 360 the edge
/// 0 bottom, 1 left, 2 top, 3 right.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite id: its content path, e.g. "icons/coin" (see content/ui/sprites.json); none draws plain colour.</summary>
    public string? sprite;
    public ImageType imageType = ImageType.Simple;
    /// <summary>Keep the sprite's width-to-height ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect;
    /// <summary>Sliced images: draw the middle part.</summary>
    public bool fillCenter = true;
    /// <summary>Sliced images: the sprite's borders in canvas units are its own times this.</summary>
    public float borderScale = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public float fillAmount = 1f;
    /// <summary>Radial fills: which way the filled part grows from the origin.</summary>
    public bool fillClockwise = true;

    [NonSerialized] private string? _resolved;
    [NonSerialized] private UiSprite? _info;

    /// <summary>The sprite's entry, or null for plain colour or an unknown id (reported once).</summary>
    internal UiSprite? SpriteInfo(UiSystem ui)
    {
        if (!ReferenceEquals(sprite, _resolved))
        {
            _resolved = sprite;
            _info = string.IsNullOrEmpty(sprite) ? null : ui.Sprites.Find(sprite, this);
        }
        return _info;
    }

    /// <summary>The sprite's size in canvas units (the rectangle's size when it has none).</summary>
    public Vector2 NativeSize
    {
        get
        {
            var info = SpriteInfo(UiSystem.For(World));
            return info?.Size ?? RectTransform.Size;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var size = NativeSize;
        RectTransform.SetSize(0, size.X);
        RectTransform.SetSize(1, size.Y);
    }

    internal override void Populate(UiPainter painter, UiSystem ui, in Color tint)
    {
        var rect = RectTransform.RectLaidOut;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var info = SpriteInfo(ui);
        var texture = info != null ? UiTexture.Sprite : UiTexture.White;
        int region = info?.Index ?? 0;
        var c = UiColor32.From(tint, painter.Alpha);
        if (c.A == 0) return;

        if (imageType == ImageType.Sliced && info != null && info.HasBorder)
        {
            Sliced(painter, rect, info, texture, region, c);
            return;
        }
        if (imageType == ImageType.Filled && info != null && info.HasBorder && fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // A nine-part sprite fills as a shorter nine-part bar: its rounded ends keep their shape.
            float amount = Math.Clamp(fillAmount, 0f, 1f);
            if (amount <= 0f) return;
            var part = fillMethod == FillMethod.Horizontal
                ? new UiRect(fillOrigin == 1 ? rect.XMax - amount * rect.Width : rect.X, rect.Y, amount * rect.Width, rect.Height)
                : new UiRect(rect.X, fillOrigin == 1 ? rect.YMax - amount * rect.Height : rect.Y, rect.Width, amount * rect.Height);
            Sliced(painter, part, info, texture, region, c);
            return;
        }
        if (preserveAspect && info != null) rect = FitAspect(rect, info.Size);
        if (imageType == ImageType.Filled)
        {
            Filled(painter, rect, texture, region, c);
            return;
        }
        painter.Rect(rect, new UiRect(0f, 0f, 1f, 1f), texture, region, c);
    }

    private static UiRect FitAspect(UiRect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f) return r;
        float aspect = size.X / size.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void Sliced(UiPainter painter, UiRect r, UiSprite info, UiTexture texture, int region, UiColor32 c)
    {
        // Borders in canvas units; shrunk together when the rectangle is smaller than they are.
        var b = info.Border * borderScale; // left, bottom, right, top
        float k = 1f;
        if (b.X + b.Z > r.Width && b.X + b.Z > 0f) k = MathF.Min(k, r.Width / (b.X + b.Z));
        if (b.Y + b.W > r.Height && b.Y + b.W > 0f) k = MathF.Min(k, r.Height / (b.Y + b.W));
        b *= k;
        // Texture fractions of the same borders.
        var s = info.Size;
        var u = new Vector4(info.Border.X / s.X, info.Border.Y / s.Y, info.Border.Z / s.X, info.Border.W / s.Y);

        Span<float> xs = stackalloc float[4] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[4] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[4] { 0f, u.X, 1f - u.Z, 1f };
        Span<float> vs = stackalloc float[4] { 0f, u.Y, 1f - u.W, 1f };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var part = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (part.Width <= 0f || part.Height <= 0f) continue;
                var uv = new UiRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                painter.Rect(part, uv, texture, region, c);
            }
        }
    }

    private void Filled(UiPainter painter, UiRect r, UiTexture texture, int region, UiColor32 c)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The drawn part and the texture shrink together, so the sprite does not squash.
                float x0 = fillOrigin == 1 ? 1f - amount : 0f;
                painter.Rect(new UiRect(r.X + x0 * r.Width, r.Y, amount * r.Width, r.Height), new UiRect(x0, 0f, amount, 1f), texture, region, c);
                return;
            }
            case FillMethod.Vertical:
            {
                float y0 = fillOrigin == 1 ? 1f - amount : 0f;
                painter.Rect(new UiRect(r.X, r.Y + y0 * r.Height, r.Width, amount * r.Height), new UiRect(0f, y0, 1f, amount), texture, region, c);
                return;
            }
            default:
                Radial(painter, r, amount, texture, region, c);
                return;
        }
    }

    // Radial fills run in the rectangle's fractions (0..1 on both axes): a fan of triangles from the
    // centre of the turn to the boundary, with a corner wherever the sweep passes one.
    private void Radial(UiPainter painter, UiRect r, float amount, UiTexture texture, int region, UiColor32 c)
    {
        Vector2 center;
        float startAngle, sweep;
        int origin = ((fillOrigin % 4) + 4) % 4;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                center = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                // Clockwise starts on the upper end of the corner's span; counter-clockwise on the lower.
                startAngle = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                if (!fillClockwise) startAngle -= 90f;
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                startAngle = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                if (!fillClockwise) startAngle -= 180f;
                sweep = 180f;
                break;
            default:
                center = new(0.5f, 0.5f);
                startAngle = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        // Angles grow counter-clockwise (y up); clockwise walks them down.
        float dir = fillClockwise ? -1f : 1f;
        float end = startAngle + dir * sweep * amount;

        // Boundary points: the start, every corner passed, the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = startAngle;
        Span<float> corners = stackalloc float[4];
        corners[0] = AngleTo(center, new Vector2(1, 1));
        corners[1] = AngleTo(center, new Vector2(0, 1));
        corners[2] = AngleTo(center, new Vector2(0, 0));
        corners[3] = AngleTo(center, new Vector2(1, 0));
        // Walk the corners in the sweep's direction.
        float travelled = sweep * amount;
        Span<float> passed = stackalloc float[4];
        int p = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = Wrap360((corners[i] - startAngle) * dir);
            if (d > 1e-3f && d < travelled - 1e-3f) passed[p++] = d;
        }
        passed[..p].Sort();
        for (int i = 0; i < p; i++) angles[n++] = startAngle + dir * passed[i];
        angles[n++] = end;

        var prev = Boundary(center, angles[0]);
        for (int i = 1; i < n; i++)
        {
            var next = Boundary(center, angles[i]);
            painter.Triangle(r.PointAt(center), r.PointAt(prev), r.PointAt(next), center, prev, next, texture, region, c);
            prev = next;
        }
    }

    private static float AngleTo(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return Wrap360(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        var p = c + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
