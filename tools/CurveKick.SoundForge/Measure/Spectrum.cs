/*
 * Finds where the energy of a sound lies in frequency. Power cuts the samples into windowed
 * frames, transforms each with Fft and adds up the bins; Centroid and Dominant then reduce that
 * array to one frequency each. Frames are summed without dividing by their number, which leaves
 * both results unchanged because they depend only on proportions between bins.
 */
namespace CurveKick.SoundForge.Measure;

/// <summary>The average power spectrum of a sound: Hann-windowed frames of 2048 samples, half overlapping.</summary>
public static class Spectrum
{
    public const int Size = 2048;

    /// <summary>Power per bin (bin i is i × rate / <see cref="Size"/> Hz), bins 0 … Size/2.</summary>
    public static double[] Power(ReadOnlySpan<float> x)
    {
        var power = new double[Size / 2 + 1];
        var re = new double[Size];
        var im = new double[Size];
        int hop = Size / 2;
        // The first frame is taken even for a sound shorter than 2048 samples, padded with zeros.
        // Later frames must fit whole: 5000 samples give starts 0, 1024 and 2048, and samples from
        // 4096 on are not measured.
        for (int start = 0; start == 0 || start + Size <= x.Length; start += hop)
        {
            for (int i = 0; i < Size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Size - 1));
                re[i] = start + i < x.Length ? x[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 0; k <= Size / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        return power;
    }

    /// <summary>Power-weighted mean frequency, Hz.</summary>
    public static double Centroid(double[] power, int sampleRate)
    {
        double sum = 0, weighted = 0;
        // Skips bin 0, so a DC offset does not pull the mean down.
        for (int k = 1; k < power.Length; k++)
        {
            sum += power[k];
            weighted += power[k] * k * sampleRate / (double)Size;
        }
        return sum > 0 ? weighted / sum : 0;
    }

    /// <summary>The strongest frequency above 30 Hz.</summary>
    public static double Dominant(double[] power, int sampleRate)
    {
        // At 32000 Hz this is 1.92 rounded up to bin 2, or 31.25 Hz. Silence also reports that
        // frequency, since no bin beats the first.
        int first = (int)Math.Ceiling(30.0 * Size / sampleRate), best = first;
        for (int k = first; k < power.Length; k++) if (power[k] > power[best]) best = k;
        return best * sampleRate / (double)Size;
    }

    // In-place radix-2 transform.
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, which the in-place passes below need; i < j
        // swaps each pair only once. The length must be a power of two.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    // Held aside because the next line still needs the old cr.
                    double next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }
}
