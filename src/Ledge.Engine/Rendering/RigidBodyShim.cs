using System.Numerics;

namespace Ledge.Engine;

// STUB: stands in for the physics work's RigidBody until it is merged; delete this file then.
public class RigidBody : Component
{
    public RigidBodyType bodyType;
    public Vector2 velocity;
    public float gravityScale = 1f;
    /// <summary>Where to draw the body's object between the last two physics states; false when not dynamic.</summary>
    public virtual bool TryGetInterpolatedPosition(float alpha, out Vector3 position)
    {
        position = transform.position;
        return false;
    }
}
public enum RigidBodyType { Dynamic, Kinematic, Static }
