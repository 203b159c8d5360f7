namespace Ledge.Engine;

/// <summary>
/// Turns a volume slider's position (0..1) into a gain that sounds even: every step of the slider changes the
/// level by the same number of decibels, and the top is full level. The range is set so that the music's
/// default position sits under the effects without being lost under them; the last sliver before 0 fades
/// to silence, so the bottom of the slider is silent rather than a jump.
/// </summary>
internal static class VolumeCurve
{
    /// <summary>Decibels from the top of the slider to the foot of its even part.</summary>
    public const float RangeDb = 15f;

    /// <summary>Below this position the gain falls in a straight line to silence at 0.</summary>
    public const float Foot = 0.02f;

    /// <summary>Linear gain for a slider position; positions outside 0..1 are held at the ends.</summary>
    public static float Gain(float position)
    {
        if (!(position > 0f)) return 0f; // NaN too
        if (position >= 1f) return 1f;
        float gain = MathF.Pow(10f, RangeDb * (Math.Max(position, Foot) - 1f) / 20f);
        return position < Foot ? gain * position / Foot : gain;
    }

    /// <summary>The gain in decibels (−∞ for silence).</summary>
    public static float GainDb(float position) => 20f * MathF.Log10(Gain(position));
}
