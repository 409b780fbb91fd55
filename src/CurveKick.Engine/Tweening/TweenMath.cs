/*
 * Does the per-type arithmetic behind Tweener<T>, whose Render blends start and end through Lerp
 * and whose relative values are resolved through Add. Both methods pick the branch whose type
 * equals T, view the arguments as that concrete type through As, compute, and view the result as T
 * again. No state is kept between calls. Supports, Lerp and Add each spell out the type list, so a
 * new type has to be added to all three and to the message in EnsureSupported.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace CurveKick.Engine.Tweening;

/// <summary>
/// Interpolation and offsets for the value types tweens support. The type tests fold away when the
/// JIT specialises for each struct, so nothing boxes.
/// </summary>
internal static class TweenMath
{
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) ||
        typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    public static void EnsureSupported<T>()
    {
        if (!Supports<T>())
            throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported (float, Vector2, Vector3, Vector4, Color, Quaternion).");
    }

    /// <summary>Unclamped interpolation (eases may overshoot); exact at 0 and 1.</summary>
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        // Weighting both ends makes t = 1 give exactly b, which a + (b - a) * t can miss by
        // rounding. From 10 to 20 at t = 1.1, u is -0.1 and the result is -1 + 22 = 21, an
        // overshoot.
        float u = 1f - t;
        if (typeof(T) == typeof(float))
        {
            float r = As<T, float>(ref a) * u + As<T, float>(ref b) * t;
            return As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = As<T, Vector2>(ref a) * u + As<T, Vector2>(ref b) * t;
            return As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = As<T, Vector3>(ref a) * u + As<T, Vector3>(ref b) * t;
            return As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var r = As<T, Vector4>(ref a) * u + As<T, Vector4>(ref b) * t;
            return As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var x = As<T, Color>(ref a);
            var y = As<T, Color>(ref b);
            var r = new Color(x.R * u + y.R * t, x.G * u + y.G * t, x.B * u + y.B * t, x.A * u + y.A * t);
            return As<Color, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            if (t <= 0f) return a;
            // Slerp may return b with all signs flipped, the same rotation but unequal components,
            // so the end value is handed back as given.
            if (t == 1f) return b;
            // Slerp takes the shorter arc: a 270° turn plays as 90° the other way.
            var r = Quaternion.Slerp(As<T, Quaternion>(ref a), As<T, Quaternion>(ref b), t);
            return As<Quaternion, T>(ref r);
        }
        // The struct constraint lets other types compile, so Lerp<int> ends here.
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>Applies an offset: sums, or for rotations <paramref name="offset"/> turned in the start's frame.</summary>
    public static T Add<T>(T start, T offset) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float r = As<T, float>(ref start) + As<T, float>(ref offset);
            return As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = As<T, Vector2>(ref start) + As<T, Vector2>(ref offset);
            return As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = As<T, Vector3>(ref start) + As<T, Vector3>(ref offset);
            return As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var r = As<T, Vector4>(ref start) + As<T, Vector4>(ref offset);
            return As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var x = As<T, Color>(ref start);
            var y = As<T, Color>(ref offset);
            // Alpha is summed too, so an offset that should keep the opacity needs A = 0.
            var r = new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A);
            return As<Color, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            // The order matters: the right-hand rotation applies first, so swapping the operands
            // would turn about the outer axes. Normalizing removes rounding drift in the length.
            var r = Quaternion.Normalize(As<T, Quaternion>(ref start) * As<T, Quaternion>(ref offset));
            return As<Quaternion, T>(ref r);
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>
    /// Reinterprets the storage without conversion or check, so call it only where a typeof test
    /// has shown both types to be the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref TTo As<TFrom, TTo>(ref TFrom value) => ref Unsafe.As<TFrom, TTo>(ref value);
}
