namespace CurveKick.Desktop.Rendering;

/// <summary>
/// The game picture inside the window: the largest 9:16 rectangle that fits, centred, with bars on
/// the other sides. X and Y are the top-left corner in window pixels (y down).
/// </summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(h * (double)AspectWidth / AspectHeight));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round(w * (double)AspectHeight / AspectWidth));
        }
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>The viewport's bottom edge measured from the window's bottom (OpenGL's origin).</summary>
    public int BottomFrom(int windowHeight) => windowHeight - (Y + Height);

    public bool Contains(float windowX, float windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;

    /// <summary>Window pixels (top-left origin, y down) to game pixels (bottom-left origin, y up).</summary>
    public System.Numerics.Vector2 ToGame(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);
}
