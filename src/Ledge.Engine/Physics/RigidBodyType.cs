namespace Ledge.Engine;

/// <summary>Dynamic bodies fall and are pushed; kinematic ones move only by their velocity or by code; static ones never move by physics.</summary>
public enum RigidBodyType
{
    /// <summary>Falls, is pushed and collides with everything.</summary>
    Dynamic,
    /// <summary>Moves only by its velocity as code sets it; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves by physics.</summary>
    Static,
}
