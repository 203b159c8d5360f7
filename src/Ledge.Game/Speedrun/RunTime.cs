/*
 * Reduces a time to whole hundredths, then has Digits write each unit taken from that integer
 * straight into the caller's span.
 */
namespace Ledge.Game;

/// <summary>How run times and splits are written: m:ss.ff (h:mm:ss.ff past an hour), cut to hundredths, without allocating.</summary>
public static class RunTime
{
    /// <summary>Writes <paramref name="seconds"/>; with <paramref name="signed"/>, a leading '+' (behind) or '-' (ahead).</summary>
    public static int Format(double seconds, Span<char> into, bool signed = false)
    {
        int n = 0;
        if (!double.IsFinite(seconds)) seconds = 0;
        // The sign comes from the uncut value, so -0.001 gives "-0:00.00".
        if (signed) into[n++] = seconds < 0 ? '-' : '+';
        long hundredths = (long)Math.Truncate(Math.Abs(seconds) * 100.0);
        // 3725.5 s is 372550 hundredths: h 1, m 62 % 60 = 2, s 5, f 50, written "1:02:05.50".
        long h = hundredths / 360000, m = hundredths / 6000 % 60, s = hundredths / 100 % 60, f = hundredths % 100;
        if (h > 0)
        {
            n += Digits(h, into[n..], 1);
            into[n++] = ':';
            n += Digits(m, into[n..], 2);
        }
        else n += Digits(m, into[n..], 1);
        into[n++] = ':';
        n += Digits(s, into[n..], 2);
        into[n++] = '.';
        n += Digits(f, into[n..], 2);
        return n;
    }

    public static string Format(double seconds, bool signed = false)
    {
        // A long of hundredths holds at most 14 hour digits; a sign and ":mm:ss.ff" bring that to
        // exactly 24.
        Span<char> buffer = stackalloc char[24];
        return new string(buffer[..Format(seconds, buffer, signed)]);
    }

    private static int Digits(long value, Span<char> into, int min)
    {
        int len = 1;
        for (long v = value; v >= 10; v /= 10) len++;
        // A minimum width only pads with zeros; longer values keep all their digits.
        if (len < min) len = min;
        for (int i = len - 1; i >= 0; i--, value /= 10) into[i] = (char)('0' + value % 10);
        return len;
    }
}
