using System.Numerics;
using Ledge.Engine;
using Xunit;

namespace Ledge.Engine.Tests.Mathematics;

public class VectorMathTests
{
    // The shortcuts for an unturned vector must give the very bits the sine and cosine give. The turn comes as its
    // bits: as floats, 0 and -0 are one data row to the test runner.
    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void Rotate_by_a_zero_matches_the_trigonometry_bit_for_bit(int degreeBits)
    {
        float degrees = BitConverter.Int32BitsToSingle(degreeBits);
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float[] values = [0f, -0f, 1.5f, -2.25f, 1e-30f, -1e30f, float.Epsilon, -float.Epsilon];
        foreach (var x in values)
            foreach (var y in values)
            {
                var v = new Vector2(x, y);
                var expected = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
                var got = VectorMath.Rotate(v, degrees);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(got.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(got.Y));
            }
    }
}
