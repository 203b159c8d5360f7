using System.Globalization;

namespace Ledge.Game;

/// <summary>How shown times are written: the general format of a float (at most 7 significant digits) with the locale's separator.</summary>
public static class TimeFormat
{
    /// <summary>Cuts to whole hundredths toward zero (12.349 → 12.34).</summary>
    public static float CutToHundredths(float seconds) => MathF.Truncate(seconds * 100f) / 100f;

    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>Writes the value into <paramref name="destination"/> without allocating; returns the length.</summary>
    public static int Format(float value, Span<char> destination)
    {
        value.TryFormat(destination, out int written, "G7", CultureInfo.CurrentCulture);
        return written;
    }
}
