namespace Ledge.Bench;

/// <summary>
/// Integrated loudness in the manner of EBU R128 (ITU-R BS.1770): K-weighting, 400 ms blocks overlapping by
/// three quarters, an absolute gate at −70 LUFS and a relative one 10 LU under the ungated level. A clip
/// shorter than one block is measured as one block of its own length: how loud it is while it sounds.
/// </summary>
internal static class Loudness
{
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeight(samples, sampleRate);
        int block = (int)Math.Round(0.4 * sampleRate);
        int hop = (int)Math.Round(0.1 * sampleRate);
        var powers = new List<double>();
        if (weighted.Length < block) powers.Add(MeanSquare(weighted, 0, weighted.Length));
        else
            for (int at = 0; at + block <= weighted.Length; at += hop) powers.Add(MeanSquare(weighted, at, block));

        double absolute = Power(-70);
        double ungated = Mean(powers, absolute);
        if (ungated <= 0) return double.NegativeInfinity;
        double gated = Mean(powers, Math.Max(absolute, ungated * Power(-10)));
        return Lufs(gated);
    }

    public static double Lufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    private static double Power(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private static double Mean(List<double> powers, double above)
    {
        double sum = 0;
        int n = 0;
        foreach (var p in powers) if (p > above) { sum += p; n++; }
        return n == 0 ? 0 : sum / n;
    }

    private static double MeanSquare(double[] x, int from, int count)
    {
        if (count == 0) return 0;
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += x[i] * x[i];
        return sum / count;
    }

    // The two K-weighting stages, designed for the clip's own rate from their analogue prototypes.
    private static double[] KWeight(ReadOnlySpan<float> samples, int fs)
    {
        var y = new double[samples.Length];
        for (int i = 0; i < y.Length; i++) y[i] = samples[i];

        double k = Math.Tan(Math.PI * 1681.974450955533 / fs);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        Biquad(y, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return y;
    }

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i];
            double o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = v; y2 = y1; y1 = o;
            x[i] = o;
        }
    }
}
