namespace Ledge.Engine;

/// <summary>Dynamic bodies fall and are pushed; kinematic ones move only by their velocity or by code; static ones never move by physics.</summary>
public enum RigidBodyType { Dynamic, Kinematic, Static }
