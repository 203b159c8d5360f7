using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

/// <summary>A rectangle; <see cref="size"/> may change at run time (a door closing shrinks its box).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    internal override Vector4 ShapeSignature => new(size.X, size.Y, 0, 0);

    internal override void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale)
    {
        float hx = MathF.Abs(size.X * scale.X) * 0.5f, hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        if (hx < 1e-4f || hy < 1e-4f) return; // a box shrunk to nothing has no shape
        var verts = PolygonTools.CreateRectangle(hx, hy, new AVec(center.X, center.Y), angle);
        AddFixture(body, new PolygonShape(verts, 1f));
    }
}
