using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Scenes;

public class TransformAxisTests
{
    // Animation tracks set one axis; the stored bits and whether the change stamp moves must match the vector setters.
    [Theory]
    [InlineData(1f, 2f, 3f, 2f)]     // the same value: no change
    [InlineData(1f, 2f, 3f, 2.5f)]
    [InlineData(1f, 0f, 3f, -0f)]    // -0 is stored but counts as no change
    [InlineData(float.NaN, 2f, 3f, 2f)] // a NaN elsewhere always counts as a change
    [InlineData(1f, float.NaN, 3f, float.NaN)]
    public void One_axis_setters_match_the_vector_setters(float a, float b, float c, float v)
    {
        var world = new World(new WorldOptions());
        for (int axis = 0; axis < 3; axis++)
        {
            var viaVector = world.CreateObject("V").transform;
            var viaAxis = world.CreateObject("A").transform;
            // The axis under test holds b; the others hold a and c.
            var s = axis switch { 0 => new Vector3(b, a, c), 1 => new Vector3(a, b, c), _ => new Vector3(a, c, b) };
            if (axis < 2) { viaVector.localPosition = s; viaAxis.localPosition = s; }
            else { viaVector.localEulerAngles = s; viaAxis.localEulerAngles = s; }
            long before = world.TransformClock;
            switch (axis)
            {
                case 0: { var p = viaVector.localPosition; p.X = v; viaVector.localPosition = p; break; }
                case 1: { var p = viaVector.localPosition; p.Y = v; viaVector.localPosition = p; break; }
                default: { var r = viaVector.localEulerAngles; r.Z = v; viaVector.localEulerAngles = r; break; }
            }
            bool vectorMoved = viaVector.ChangedSince(before);
            before = world.TransformClock;
            switch (axis)
            {
                case 0: viaAxis.SetLocalPositionX(v); break;
                case 1: viaAxis.SetLocalPositionY(v); break;
                default: viaAxis.SetLocalAngleZ(v); break;
            }
            Assert.Equal(vectorMoved, viaAxis.ChangedSince(before));
            var got = axis < 2 ? viaAxis.localPosition : viaAxis.localEulerAngles;
            var want = axis < 2 ? viaVector.localPosition : viaVector.localEulerAngles;
            Assert.Equal(Bits(want), Bits(got));
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
