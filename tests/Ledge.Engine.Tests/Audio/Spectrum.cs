/*
 * Turns synthesised samples into figures a test can assert on. Decibels windows a slice,
 * transforms it in place with Fft and reports the lower half of the bins. The result is not scaled
 * by count or window gain, so its levels are meaningful against one another, not as absolute
 * loudness. Mean, Peak and Dbfs work directly on amplitudes, and nothing is kept between calls.
 */
namespace Ledge.Engine.Tests.Audio;

/// <summary>Measures synthesised samples: a windowed magnitude spectrum, offset and levels.</summary>
internal static class Spectrum
{
    /// <summary>Magnitudes in dB of <paramref name="count"/> (a power of two) samples from <paramref name="from"/>, Blackman–Harris windowed.</summary>
    public static double[] Decibels(float[] samples, int from, int count)
    {
        var re = new double[count];
        var im = new double[count];
        for (int i = 0; i < count; i++)
        {
            double x = 2 * Math.PI * i / (count - 1);
            double w = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
            re[i] = samples[from + i] * w;
        }
        Fft(re, im);
        var db = new double[count / 2];
        // The added 1e-30 keeps the logarithm finite: a bin with no energy reads -300 dB.
        for (int k = 0; k < db.Length; k++) db[k] = 10 * Math.Log10(re[k] * re[k] + im[k] * im[k] + 1e-30);
        return db;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // j follows i with its bits reversed, for n = 8 going 4, 2, 6, 1, 5, 3, 7; swapping when i
        // < j exchanges a pair once and not back again.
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
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = a + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }

    public static double Mean(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s;
        return samples.Length == 0 ? 0 : sum / samples.Length;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Silence is floored at 1e-12, which reads -240 dB.
    /// </summary>
    public static double Dbfs(float amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));
}
