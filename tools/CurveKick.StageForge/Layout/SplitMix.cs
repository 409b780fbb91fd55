namespace CurveKick.StageForge.Layout;

/// <summary>A small seeded random source of our own, so a template's seed gives the same layout on every runtime.</summary>
public sealed class SplitMix(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform in [0, count).</summary>
    public int Index(int count) => count <= 0 ? throw new ArgumentOutOfRangeException(nameof(count)) : (int)(Next() % (ulong)count);

    public float Sign() => (Next() & 1) == 0 ? -1f : 1f;

    public T Pick<T>(IReadOnlyList<T> list) => list[Index(list.Count)];
}
