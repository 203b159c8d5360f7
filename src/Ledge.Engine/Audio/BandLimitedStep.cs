namespace Ledge.Engine;

/// <summary>
/// Band-limits the jumps of square, pulse and saw voices and the corners of triangles. A naive jump (or corner)
/// holds overtones up to infinity, and those above half the sample rate fold back as off-pitch partials; adding
/// this correction around each one turns it into a windowed-sinc step (or its integral) whose spectrum stops
/// below half the rate. Offline rendering can add to samples before the jump too, so the step is linear-phase.
/// </summary>
internal static class BandLimitedStep
{
    /// <summary>Samples either side of a jump that the correction touches.</summary>
    public const int HalfWidth = 12;

    private const int Resolution = 256; // table points per sample
    private const double Cutoff = 0.39; // cycles per sample; the Kaiser window's transition ends near 0.5
    private const double KaiserBeta = 8.0; // about 80 dB down in the stop band

    // Integral of the windowed sinc from −HalfWidth, normalised to rise from 0 to 1.
    private static readonly float[] Rise = BuildRise();

    // Integral of Rise less the naive ramp max(x, 0): what a corner needs, zero at both ends.
    private static readonly float[] Bend = BuildBend();

    /// <summary>
    /// Adds the correction for a jump of <paramref name="height"/> that happened <paramref name="before"/>
    /// (0 ≤ before &lt; 1) samples ahead of sample <paramref name="at"/>; the naive jump is already in the samples
    /// from <paramref name="at"/> on.
    /// </summary>
    public static void Add(float[] buf, int at, double before, float height)
    {
        // Sample at + j sits j + before samples after the jump: the same fraction of a table step for every j.
        int from = Math.Max(-HalfWidth, -at);
        int to = Math.Min(HalfWidth - 1, buf.Length - 1 - at);
        double x = before * Resolution;
        int offset = (int)x;
        float f = (float)(x - offset);
        var rise = Rise.AsSpan();
        int k = (from + HalfWidth) * Resolution + offset;
        int j = from;
        for (; j < 0 && j <= to; j++, k += Resolution)
            buf[at + j] += height * (rise[k] + (rise[k + 1] - rise[k]) * f);
        for (; j <= to; j++, k += Resolution)
            buf[at + j] += height * (rise[k] + (rise[k + 1] - rise[k]) * f - 1f);
    }

    /// <summary>
    /// Adds the correction for a corner where the slope changed by <paramref name="slopeChange"/> per sample,
    /// <paramref name="before"/> samples ahead of sample <paramref name="at"/>.
    /// </summary>
    public static void AddCorner(float[] buf, int at, double before, float slopeChange)
    {
        int from = Math.Max(-HalfWidth, -at);
        int to = Math.Min(HalfWidth - 1, buf.Length - 1 - at);
        double x = before * Resolution;
        int offset = (int)x;
        float f = (float)(x - offset);
        var bend = Bend.AsSpan();
        int k = (from + HalfWidth) * Resolution + offset;
        for (int j = from; j <= to; j++, k += Resolution)
            buf[at + j] += slopeChange * (bend[k] + (bend[k + 1] - bend[k]) * f);
    }

    private static float[] BuildBend()
    {
        int n = 2 * HalfWidth * Resolution;
        var bend = new float[n + 1];
        double h = 1.0 / Resolution, area = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i > 0) area += (Rise[i - 1] + (double)Rise[i]) * 0.5 * h;
            double x = -HalfWidth + i * h;
            bend[i] = (float)(area - Math.Max(x, 0));
        }
        return bend;
    }

    private static float[] BuildRise()
    {
        int n = 2 * HalfWidth * Resolution;
        var rise = new float[n + 1];
        // Trapezoid sums of the impulse on the table's own grid, with a few points between for accuracy.
        const int Sub = 4;
        double h = 1.0 / (Resolution * Sub);
        double sum = 0, previous = Impulse(-HalfWidth);
        var cumulative = new double[n + 1];
        for (int i = 1; i <= n * Sub; i++)
        {
            double value = Impulse(-HalfWidth + i * h);
            sum += (previous + value) * 0.5 * h;
            previous = value;
            if (i % Sub == 0) cumulative[i / Sub] = sum;
        }
        for (int i = 0; i <= n; i++) rise[i] = (float)(cumulative[i] / sum);
        return rise;
    }

    private static double Impulse(double x)
    {
        double a = 2 * Cutoff * x;
        double sinc = Math.Abs(a) < 1e-12 ? 1 : Math.Sin(Math.PI * a) / (Math.PI * a);
        double r = x / HalfWidth;
        double window = r * r >= 1 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(1 - r * r)) / BesselI0(KaiserBeta);
        return 2 * Cutoff * sinc * window;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 50; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < sum * 1e-17) break;
        }
        return sum;
    }
}
