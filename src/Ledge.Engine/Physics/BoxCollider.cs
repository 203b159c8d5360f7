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
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size { get => _size; set { _size = value; Changed(); } }

    internal override Vector4 ShapeSignature => new(size.X, size.Y, 0, 0);

    internal override void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale)
    {
        float hx = MathF.Abs(size.X * scale.X) * 0.5f, hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        if (hx < 1e-4f || hy < 1e-4f) return; // a box shrunk to nothing has no shape
        var verts = PolygonTools.CreateRectangle(hx, hy, new AVec(center.X, center.Y), angle);
        AddFixture(body, new PolygonShape(verts, 1f));
    }

    /// <summary>
    /// A door opening or a bridge drawing in: the same box on a static body, only wider or taller, takes its new corners
    /// in place (the very numbers a new box would have) instead of a new fixture, which allocated at every step of it.
    /// </summary>
    internal override bool TryResize(Body body, Vector2 center, float angle, Vector2 scale) =>
        angle == 0f && body.BodyType == BodyType.Static && Fixtures.Count == 1 && Reshape(Fixtures[0], center, center, scale);

    /// <summary>A door that opened fully has no box; closing again takes the box it had back, at its new width.</summary>
    internal override bool TryReshapeSpare(Body body, Vector2 center, float angle, Vector2 scale) =>
        angle == 0f && SpareAngle == 0f && body.BodyType == BodyType.Static && Spare.Count == 1 && Reshape(Spare[0], SpareCenter, center, scale);

    /// <summary>Moves the corners of a box made around <paramref name="was"/> to this size around <paramref name="center"/>.</summary>
    private bool Reshape(Fixture f, Vector2 was, Vector2 center, Vector2 scale)
    {
        if (f.Shape is not PolygonShape shape) return false;
        var v = shape.Vertices;
        if (v.Count != 4) return false;
        float hx = MathF.Abs(size.X * scale.X) * 0.5f, hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        if (hx < 1e-4f || hy < 1e-4f) return false;
        for (int i = 0; i < 4; i++)
        {
            var p = v[i];
            v[i] = new AVec(p.X < was.X ? -hx + center.X : hx + center.X, p.Y < was.Y ? -hy + center.Y : hy + center.Y);
        }
        return true;
    }
}
