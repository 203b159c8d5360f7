using System.Numerics;

namespace Ledge.Engine;

/// <summary>2D helpers with the rules the game relies on.</summary>
public static class VectorMath
{
    /// <summary>Unit vector of v; the zero vector stays zero (never NaN).</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>Unit vector of v; the zero vector stays zero (never NaN).</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        float unsigned = MathF.Acos(dot) * (180f / MathF.PI);
        float cross = from.X * to.Y - from.Y * to.X;
        return cross < 0 ? -unsigned : unsigned;
    }

    /// <summary>Turns v counter-clockwise by <paramref name="degrees"/>; an unturned vector comes back bit for bit.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Most things are not turned: cos 0 = 1 and sin +0 = +0 give these very bits without the sine and cosine.
        int bits = BitConverter.SingleToInt32Bits(degrees);
        if (bits == 0) return new Vector2(v.X - v.Y * 0f, v.X * 0f + v.Y);
        // The inverse of an unturned transform turns by −0: cos −0 = 1 and sin −0 = −0.
        if (bits == int.MinValue) return new Vector2(v.X - v.Y * -0f, v.X * -0f + v.Y);
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The x and y of a 3-D position (the world is drawn in x-y).</summary>
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
