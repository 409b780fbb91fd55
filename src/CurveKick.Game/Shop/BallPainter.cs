/*
 * Colours balls procedurally and adds small solids to their tops. ColourAt picks a rule by pattern
 * and turns one unit direction into a palette entry. Angles round the y axis, heights, or the
 * nearest of twelve fixed centres decide the shape, and a hash of the face index gives per-face
 * variety. AddExtra is separate: it appends primitives to the mesh draft it is given, sized by the
 * ball's radius. The only shared state is two direction tables filled at type initialisation and
 * then only read, so equal arguments give equal colours.
 */
using System.Numerics;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Shop;

/// <summary>
/// The ball patterns as colour functions of a direction on the unit sphere (+z is the ball's front,
/// +y its top), and the shapes a ball may wear on top.
/// </summary>
internal static class BallPainter
{
    /// <summary>
    /// Unit vectors, so a dot product with a unit direction is the cosine of the angle between
    /// them; the nearest-centre look-ups rely on that.
    /// </summary>
    private static readonly Vector3[] Icosahedron = MakeIcosahedron();

    private static Vector3[] MakeIcosahedron()
    {
        // The golden ratio, about 1.618: the twelve sign and axis arrangements of (1, t, 0) below
        // are the corners of a regular icosahedron, evenly spread over the sphere.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var p = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < p.Length; i++) p[i] = Vector3.Normalize(p[i]);
        return p;
    }

    /// <summary>
    /// Expects d at unit length, since the thresholds below are cosines or heights on the unit
    /// sphere. In most patterns tests run from the top layer down and the first match wins, so
    /// reordering them changes the picture. The face index matters only to the patterns that hash
    /// it, where it gives the whole face one random choice.
    /// </summary>
    public static Color ColourAt(BallPattern pattern, Color[] palette, Vector3 d, int face)
    {
        // Short palettes repeat their last colour: with two colours C(3) gives entry 1. An empty
        // palette gives white before the index is used, so C(palette.Length - 1) is harmless
        // there.
        Color C(int i) => palette.Length == 0 ? Color.White : palette[Math.Min(i, palette.Length - 1)];
        switch (pattern)
        {
            case BallPattern.Patches:
                // A cosine of 0.93 is a cap of about 21.6 degrees; neighbouring centres are about
                // 63.4 degrees apart, so the patches never touch.
                return NearestIcoDot(d) > 0.93f ? C(1) : C(0);
            case BallPattern.Seams:
            {
                const float w = 0.06f;
                bool seam = MathF.Abs(d.X) < w || MathF.Abs(d.Y) < w || MathF.Abs(MathF.Abs(d.X) - 0.72f) < w;
                return seam ? C(1) : C(0);
            }
            case BallPattern.Panels:
            {
                // Each pair of opposite faces of a cube is one panel of three stripes across it.
                var a = Vector3.Abs(d);
                // The largest component names the cube face. On a unit vector it is at least
                // 0.577, so the division below cannot be by zero and its result stays within -1 to
                // 1.
                int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
                float across = axis switch { 0 => d.Y / a.X, 1 => d.Z / a.Y, _ => d.X / a.Z };
                int stripe = across < -0.33f ? 0 : across < 0.33f ? 1 : 2;
                // Adding the axis rotates the colour order from panel to panel: axis 1 with stripe
                // 2 gives 3 % 3 = 0.
                return C((axis + stripe) % 3);
            }
            case BallPattern.Stripes:
            {
                // The last palette colour is kept for the two polar caps; the stripes share the
                // others.
                int n = Math.Max(1, palette.Length - 1);
                if (MathF.Abs(d.Y) > 0.9f) return C(palette.Length - 1);
                float angle = MathF.Atan2(d.Z, d.X) + MathF.PI;
                // Always a multiple of n, so the colour cycle closes where the angle wraps. For n
                // = 2 this gives 6 stripes, for n = 4 it gives 4, since 6 / 4 is 1.
                int stripes = n * (6 / n > 1 ? 6 / n : 1);
                // Atan2 can return exactly pi, making the angle a full turn and the index equal to
                // stripes; Min brings it back to the last one.
                int k = Math.Min(stripes - 1, (int)(angle / (2f * MathF.PI) * stripes));
                return C(k % n);
            }
            case BallPattern.Spot:
            {
                float f = d.Z;
                if (f < 0.88f) return C(0);
                // The number: two small rings stacked in the spot.
                float up = d.Y, side = d.X;
                float r1 = MathF.Sqrt(side * side + (up - 0.075f) * (up - 0.075f));
                float r2 = MathF.Sqrt(side * side + (up + 0.085f) * (up + 0.085f));
                // The bands are 0.025 to either side of each ring's radius. The upper ring ends
                // near 0.015 and the lower near -0.015, so their bands overlap and read as an 8.
                bool digit = MathF.Abs(r1 - 0.06f) < 0.025f || MathF.Abs(r2 - 0.07f) < 0.025f;
                return digit ? C(0) : C(1);
            }
            case BallPattern.Planet:
            {
                if (MathF.Abs(d.Y) > 0.86f) return C(2);
                return Noise(d) > 0.08f ? C(1) : C(0);
            }
            case BallPattern.Baseball:
            {
                float s = SeamDistance(d);
                if (s < 0.05f) return C(1);
                // Stitches: short marks on both sides of the seam, spaced along it.
                if (s < 0.11f && Frac(SeamPhase(d) * 9f) < 0.45f) return C(2);
                return C(0);
            }
            case BallPattern.Felt:
            {
                if (SeamDistance(d) < 0.05f) return C(2);
                return Hash(face) < 0.35f ? C(1) : C(0);
            }
            case BallPattern.Laces:
            {
                // Bands near both tips (the oval's long axis is z), laces on top.
                float az = MathF.Abs(d.Z);
                if (az > 0.68f && az < 0.78f) return C(1);
                // && binds tighter than ||: inside the top patch either the thin lengthwise line
                // matches, or a cross bar limited to 0.14 on each side.
                if (d.Y > 0.9f && MathF.Abs(d.Z) < 0.35f && (MathF.Abs(d.X) < 0.035f || Frac((d.Z + 1f) * 14f) < 0.35f && MathF.Abs(d.X) < 0.14f)) return C(1);
                return C(0);
            }
            case BallPattern.Bands:
            {
                // Rounding can push a unit vector's y just past 1, where Asin returns NaN; the
                // clamp prevents that.
                float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI + 0.5f; // 0 bottom .. 1 top
                float b = lat * 7f;
                // Lines sit at whole values of b, the borders of the seven bands. With fewer than
                // three colours they are left out, as C(2) would fall back to a band colour.
                if (MathF.Abs(b - MathF.Round(b)) < 0.08f && palette.Length > 2) return C(2);
                return ((int)b & 1) == 0 ? C(0) : C(1);
            }
            case BallPattern.Bauble:
            {
                if (MathF.Abs(d.Y) < 0.22f)
                {
                    float ang = MathF.Atan2(d.Z, d.X);
                    bool dot = MathF.Abs(d.Y) < 0.12f && Frac(ang / (2f * MathF.PI) * 10f) < 0.45f;
                    return dot ? C(2) : C(1);
                }
                return C(0);
            }
            case BallPattern.Laughing:
            {
                if (d.Z < 0.1f) return C(0);
                float x = d.X, y = d.Y;
                // Shut, smiling eyes: arcs bowed upwards.
                foreach (float ex in new[] { -0.33f, 0.33f })
                {
                    float dx = x - ex, dy = y - 0.22f;
                    float r = MathF.Sqrt(dx * dx + dy * dy * 1.6f);
                    // The height limit keeps only the upper part of the ring, which makes the eye
                    // an arc.
                    if (dy > -0.05f && MathF.Abs(r - 0.14f) < 0.04f) return C(1);
                    // Tears running down from the outer corners.
                    float tx = x - ex * 1.55f, ty = y - 0.05f;
                    if (tx * tx * 2.5f + ty * ty < 0.03f) return C(3);
                }
                // The open mouth: a half disc below the middle, the tongue at its bottom.
                float my = y + 0.12f;
                // my < 0 cuts the ellipse to its lower half, about 0.45 to each side and 0.33
                // deep.
                if (my < 0f && x * x + my * my * 1.8f < 0.2f)
                    return x * x + (my + 0.26f) * (my + 0.26f) * 1.6f < 0.08f ? C(2) : C(1);
                return C(0);
            }
            case BallPattern.Swirl:
            {
                float ang = MathF.Atan2(d.Z, d.X);
                // Height shifts the angle, which slants the stripes. The factor 6 must stay whole,
                // or the pattern would break where Atan2 jumps from pi to -pi.
                float t = Frac((ang + d.Y * 4.2f) / (2f * MathF.PI) * 6f);
                return t < 0.5f ? C(0) : C(1);
            }
            case BallPattern.Burger:
            {
                // The wavy height serves only the borders of the fillings; the top bun is cut on
                // the plain height. Each layer tests just its lower limit, so the order must run
                // downwards: with no wave, height 0.1 fails 0.14, passes 0.02 and gives C(3).
                float y = d.Y + 0.05f * MathF.Sin(MathF.Atan2(d.Z, d.X) * 9f);
                if (d.Y > 0.28f) return d.Y > 0.4f && Hash(face) < 0.08f ? C(1) : C(0);
                if (y > 0.14f) return C(2);
                if (y > 0.02f) return C(3);
                if (y > -0.32f) return C(4);
                return C(0);
            }
            case BallPattern.Stars:
            {
                var (c, x, y) = NearestIco(d);
                return InStar(x, y, 0.3f, 0.13f) && c > 0.85f ? C(1) : C(0);
            }
            case BallPattern.Checker:
            {
                float ang = MathF.Atan2(d.Z, d.X) + MathF.PI;
                int col = (int)(ang / (2f * MathF.PI) * 8f);
                int row = (int)((MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI + 0.5f) * 4f);
                // Eight columns is an even count, so a full turn (column 8) has the parity of
                // column 0 and the squares meet correctly.
                return ((col + row) & 1) == 0 ? C(0) : C(1);
            }
            case BallPattern.Skull:
            {
                if (d.Z < 0.2f) return C(0);
                float x = d.X, y = d.Y;
                bool cranium = x * x + (y - 0.12f) * (y - 0.12f) < 0.26f;
                bool jaw = MathF.Abs(x) < 0.27f && y < -0.18f && y > -0.48f;
                if (!cranium && !jaw) return C(0);
                foreach (float ex in new[] { -0.19f, 0.19f })
                    if ((x - ex) * (x - ex) + (y - 0.1f) * (y - 0.1f) < 0.016f) return C(2);
                if (MathF.Abs(x) < 0.05f && y < -0.02f && y > -0.12f) return C(2);
                // Sockets, nose and tooth gaps are tested before the bone colour returned last,
                // which would otherwise cover them.
                if (jaw && y < -0.3f && Frac((x + 1f) * 9f) < 0.2f) return C(2);
                return C(1);
            }
            case BallPattern.Hearts:
            {
                var (c, x, y) = NearestIco(d);
                if (c < 0.85f) return C(0);
                float hx = x / 0.2f, hy = y / 0.2f + 0.15f;
                float k = hx * hx + hy * hy - 1f;
                // The implicit heart curve: zero or less is inside. At hx = hy = 0, k is -1 and
                // the result -1, so that point is filled.
                return k * k * k - hx * hx * hy * hy * hy <= 0f ? C(1) : C(0);
            }
            case BallPattern.Gem:
                // Hash stays below 1, so the index stays below the count: 0.99 * 4 is cut to 3.
                return C((int)(Hash(face) * Math.Max(1, palette.Length)));
            case BallPattern.Icing:
            {
                float edge = -0.05f + 0.09f * MathF.Sin(MathF.Atan2(d.Z, d.X) * 7f);
                if (d.Y < edge) return C(0);
                // The colour needs a second, different hash. The first is already known to be
                // below 0.12 here, so reusing it would favour the first sprinkle colours.
                if (palette.Length > 2 && Hash(face) < 0.12f) return C(2 + (int)(Hash(face * 7 + 3) * (palette.Length - 2)));
                return C(1);
            }
            case BallPattern.YinYang:
            {
                // Drawn on the disc seen from the front; the back shows the same halves.
                float x = d.X, y = d.Y;
                float upper = x * x + (y - 0.5f) * (y - 0.5f), lower = x * x + (y + 0.5f) * (y + 0.5f);
                if (upper < 0.018f) return C(1);
                if (lower < 0.018f) return C(0);
                // The two lobes of radius 0.5 (0.25 squared) override the left and right split,
                // which bends the border into an S.
                bool dark = upper < 0.25f ? false : lower < 0.25f ? true : x > 0f;
                return dark ? C(0) : C(1);
            }
            case BallPattern.Orbits:
            {
                // The orbit circles pass about 14 degrees from the front and back poles, inside
                // these 21.6 degree caps, so the caps must come first.
                if (d.Z > 0.93f || d.Z < -0.93f) return C(2);
                foreach (var n in OrbitNormals)
                    if (MathF.Abs(Vector3.Dot(d, n)) < 0.05f) return C(1);
                return C(0);
            }
            case BallPattern.Lightning:
            {
                float ang = MathF.Atan2(d.Z, d.X);
                for (int k = 0; k < 4; k++)
                {
                    float centre = -MathF.PI + (k + 0.5f) * MathF.PI / 2f;
                    // A triangle wave over height: it climbs from 0 to 0.11 radians and falls
                    // back, which bends each of the four bolts.
                    float zig = 0.22f * (Frac(d.Y * 2.5f + k * 0.3f) < 0.5f ? Frac(d.Y * 2.5f + k * 0.3f) : 1f - Frac(d.Y * 2.5f + k * 0.3f));
                    if (MathF.Abs(Wrap(ang - centre - zig)) < 0.09f && MathF.Abs(d.Y) < 0.85f) return C(1);
                }
                return C(0);
            }
            case BallPattern.Waves:
            {
                float ang = MathF.Atan2(d.Z, d.X);
                float w = d.Y + 0.12f * MathF.Sin(ang * 4f);
                return Frac(w * 2.2f + 10f) < 0.4f ? C(1) : C(0);
            }
            default:
                return C(0);
        }
    }

    /// <summary>Adds a shape of a ball's top (the ball's radius given, its top along +y).</summary>
    public static void AddExtra(LowPolyMeshDraft d, BallExtra extra, Color[] palette, float radius, float stretch)
    {
        Color C(int i) => palette.Length == 0 ? Color.White : palette[Math.Min(i, palette.Length - 1)];
        // Slightly inside the surface, so that shapes placed from here sink into the ball instead
        // of hovering on it.
        var top = new Vector3(0, radius * 0.97f, 0);
        switch (extra)
        {
            case BallExtra.Stem:
                d.Prism(top - new Vector3(0, radius * 0.1f, 0), top + new Vector3(radius * 0.05f, radius * 0.32f, 0),
                    new Vector2(radius * 0.06f), new Vector2(radius * 0.045f), 5, C(palette.Length - 1));
                break;
            case BallExtra.Leaf:
            {
                var b = top + new Vector3(radius * 0.06f, radius * 0.16f, 0);
                d.Ellipsoid(b + new Vector3(radius * 0.26f, radius * 0.06f, 0), new Vector3(radius * 0.28f, radius * 0.04f, radius * 0.13f), C(1), 0);
                break;
            }
            case BallExtra.Calyx:
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5f;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    // The ellipsoids are not rotated, only scaled along x and z. The first,
                    // pointing along x, gets 0.26 by 0.06 of the radius, while diagonal ones come
                    // out rounder.
                    d.Ellipsoid(top + dir * radius * 0.2f - new Vector3(0, radius * 0.04f, 0), new Vector3(radius * 0.2f, radius * 0.03f, radius * 0.2f) * new Vector3(MathF.Abs(dir.X) + 0.3f, 1f, MathF.Abs(dir.Z) + 0.3f), C(1), 0);
                }
                d.Prism(top, top + new Vector3(0, radius * 0.2f, 0), new Vector2(radius * 0.04f), new Vector2(radius * 0.03f), 5, C(1));
                break;
            case BallExtra.Cap:
                d.Prism(top - new Vector3(0, radius * 0.08f, 0), top + new Vector3(0, radius * 0.14f, 0),
                    new Vector2(radius * 0.22f), new Vector2(radius * 0.2f), 10, C(1));
                d.Torus(top + new Vector3(0, radius * 0.24f, 0), radius * 0.09f, radius * 0.025f, 8, 4, C(1));
                break;
        }
    }

    /// <summary>
    /// Normals of the orbit planes, about 120 degrees apart as seen from the front; a direction
    /// lies on an orbit when its dot product with the normal is near zero.
    /// </summary>
    private static readonly Vector3[] OrbitNormals =
    {
        Vector3.Normalize(new Vector3(0, 1, 0.25f)),
        Vector3.Normalize(new Vector3(0.85f, -0.5f, 0.25f)),
        Vector3.Normalize(new Vector3(-0.85f, -0.5f, 0.25f)),
    };

    private static float NearestIcoDot(Vector3 d)
    {
        float best = -1f;
        foreach (var ico in Icosahedron) best = MathF.Max(best, Vector3.Dot(d, ico));
        return best;
    }

    /// <summary>The nearest of twelve centres, with the point in that centre's tangent plane (y up where it can be).</summary>
    private static (float Dot, float X, float Y) NearestIco(Vector3 d)
    {
        float best = -1f;
        var centre = Icosahedron[0];
        foreach (var ico in Icosahedron)
        {
            float dot = Vector3.Dot(d, ico);
            if (dot > best) { best = dot; centre = ico; }
        }
        // The reference must not be parallel to the centre: their cross product would be zero and
        // normalising it gives NaN.
        var up = MathF.Abs(centre.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, centre));
        var upInPlane = Vector3.Cross(centre, right);
        // For unit d, the length of (X, Y) is the sine of the angle from the centre, so callers'
        // sizes are in those units.
        return (best, Vector3.Dot(d, right), Vector3.Dot(d, upInPlane));
    }

    private static bool InStar(float x, float y, float outer, float inner)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > outer) return false;
        float a = MathF.Atan2(y, x) - MathF.PI / 2f;
        float sector = MathF.Tau / 5f;
        float k = Frac(a / sector + 10f); // 0 at a point, 0.5 between two
        float t = MathF.Abs(k - 0.5f) * 2f; // 1 at a point, 0 between
        // The allowed radius runs linearly from inner, between points, to outer, at a point. With
        // 0.13 and 0.3, halfway (t = 0.5) allows 0.215.
        return r <= inner + (outer - inner) * t;
    }

    // The winding seam of a tennis ball or a baseball: two lobes meeting round the ball.
    private static float SeamDistance(Vector3 d)
    {
        float ang = MathF.Atan2(d.Z, d.X);
        float seamY = 0.55f * MathF.Sin(2f * ang);
        // Measured along y, not along the surface. The root is the horizontal radius at this
        // height, and Max keeps it from turning NaN when y rounds past 1.
        return MathF.Abs(d.Y - seamY * MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y)));
    }

    private static float SeamPhase(Vector3 d) => (MathF.Atan2(d.Z, d.X) + MathF.PI) / MathF.Tau * 4f;

    /// <summary>
    /// Built from x, y and z rather than an angle, so it is smooth all round with no seam; values
    /// stay within -1.45 to 1.45.
    /// </summary>
    private static float Noise(Vector3 d) =>
        MathF.Sin(3.1f * d.X + 1.3f) * MathF.Sin(2.7f * d.Y + 0.4f) * MathF.Sin(3.3f * d.Z + 2.1f)
        + 0.45f * MathF.Sin(6.7f * d.X + 0.2f) * MathF.Sin(5.9f * d.Y + 1.7f) * MathF.Sin(7.3f * d.Z + 0.9f);

    private static float Hash(int n)
    {
        // Relies on uint multiplication wrapping round. Only the low 24 bits are kept, which a
        // float holds exactly, so the result is at least 0 and below 1. Hash(0) is 0, so face 0
        // passes every "less than" test on it.
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Floor rounds down for negatives too, so -0.25 gives 0.75; a remainder would give -0.25 and
    /// mirror patterns at zero.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Brings an angle difference into -pi to pi by whole turns, so that its absolute value is the
    /// shorter way round.
    /// </summary>
    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
