using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

/// <summary>
/// A vertical capsule: a box of the full width between two half circles of diameter <c>size.X</c>.
/// Rounded feet slide over tile seams and small steps. A capsule no taller than wide is a circle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(0.5f, 1f);

    /// <summary>Width and total height in the object's local units.</summary>
    public Vector2 size { get => _size; set { _size = value; Changed(); } }

    internal override Vector4 ShapeSignature => new(size.X, size.Y, 0, 0);

    internal override void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale)
    {
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        float r = w * 0.5f;
        if (r < 1e-4f) return;
        if (h <= w + 1e-4f)
        {
            AddFixture(body, new CircleShape(r, 1f) { Position = new AVec(center.X, center.Y) });
            return;
        }
        float half = (h - w) * 0.5f;
        var axis = VectorMath.Rotate(new Vector2(0, half), angle * (180f / MathF.PI));
        AddFixture(body, new PolygonShape(PolygonTools.CreateRectangle(r, half, new AVec(center.X, center.Y), angle), 1f));
        var top = center + axis;
        var bottom = center - axis;
        AddFixture(body, new CircleShape(r, 1f) { Position = new AVec(bottom.X, bottom.Y) });
        AddFixture(body, new CircleShape(r, 1f) { Position = new AVec(top.X, top.Y) });
    }
}
