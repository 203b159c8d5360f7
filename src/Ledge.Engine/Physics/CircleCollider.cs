using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

/// <summary>A circle; the radius scales by the larger of the object's scale factors.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>World units at scale 1.</summary>
    public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal override Vector4 ShapeSignature => new(radius, 0, 0, 0);

    internal override void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (r < 1e-4f) return;
        AddFixture(body, new CircleShape(r, 1f) { Position = new AVec(center.X, center.Y) });
    }
}
