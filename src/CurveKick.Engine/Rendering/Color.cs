/*
 * Colour value that converts between hex text, float components and bytes; arithmetic leaves
 * components unclamped, and only the conversions to hex or bytes limit them.
 */
using System.Globalization;

namespace CurveKick.Engine;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8 || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");
        // Six digits gain an opaque alpha byte, so both lengths unpack alike: 5FA8F5 becomes
        // 5FA8F5FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Alpha of 1 or more is left out, and FromHex restores it as 1.
    /// </summary>
    public string ToHex() =>
        $"#{B2(R):X2}{B2(G):X2}{B2(B):X2}{(A < 1f ? B2(A).ToString("X2", CultureInfo.InvariantCulture) : "")}";

    /// <summary>
    /// Clamping comes first because Scaled and Lerp can leave [0, 1]; 0.5 gives 127.5, which rounds
    /// to 128.
    /// </summary>
    private static int B2(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public Color WithAlpha(float a) => this with { A = a };
    public Color Scaled(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// A t outside [0, 1] extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public byte R8 => (byte)B2(R);
    public byte G8 => (byte)B2(G);
    public byte B8 => (byte)B2(B);
    public byte A8 => (byte)B2(A);
}
