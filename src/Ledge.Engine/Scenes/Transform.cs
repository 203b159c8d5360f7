using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Position (world units, y up, z = depth), rotation angles in degrees and local scale of one object.
/// A negative scale mirrors the object and everything under it. Only the z angle turns things in 2D;
/// x and y angles are kept as given.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject gameObject { get; }
    /// <summary>The parent transform, or null at the top of the scene.</summary>
    public Transform? parent { get; private set; }
    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<Transform> children => _children;
    /// <summary>How many children there are.</summary>
    public int childCount => _children.Count;
    /// <summary>Child <paramref name="index"/>, in the order added.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent, world units.</summary>
    public Vector3 localPosition { get => _localPosition; set { bool moved = value != _localPosition; _localPosition = value; if (moved) Touch(); } }
    /// <summary>Rotation relative to the parent, degrees (z turns in the 2-D plane, counter-clockwise).</summary>
    public Vector3 localEulerAngles { get => _localEulerAngles; set { bool moved = value != _localEulerAngles; _localEulerAngles = value; if (moved) Touch(); } }
    /// <summary>Scale relative to the parent; a negative x mirrors.</summary>
    public Vector3 localScale { get => _localScale; set { bool moved = value != _localScale; _localScale = value; if (moved) Touch(); } }

    // One axis set by an animation track: what the setters above do (the same stored bits, the same test for a
    // change, a NaN on another axis included), without copying the vector out and back.
    internal void SetLocalPositionX(float x)
    {
        bool moved = x != _localPosition.X || float.IsNaN(_localPosition.Y) || float.IsNaN(_localPosition.Z);
        _localPosition.X = x;
        if (moved) Touch();
    }

    internal void SetLocalPositionY(float y)
    {
        bool moved = y != _localPosition.Y || float.IsNaN(_localPosition.X) || float.IsNaN(_localPosition.Z);
        _localPosition.Y = y;
        if (moved) Touch();
    }

    internal void SetLocalAngleZ(float z)
    {
        bool moved = z != _localEulerAngles.Z || float.IsNaN(_localEulerAngles.X) || float.IsNaN(_localEulerAngles.Y);
        _localEulerAngles.Z = z;
        if (moved) Touch();
    }

    /// <summary>
    /// When this transform's local values or parent last changed, on its world's clock: a transform whose chain up to
    /// the root holds no stamp newer than a reading has not moved since (physics skips what did not move).
    /// </summary>
    internal long Stamp { get; private set; }

    /// <summary>The object's own active flag, kept here too so a walk up the hierarchy reads transforms only.</summary>
    internal bool ActiveSelf = true;

    /// <summary>The colliders whose way up to the root passes here: a change here is a change for them.</summary>
    internal List<Collider>? Dependents;

    private void Touch()
    {
        Stamp = ++gameObject.World.TransformClock;
        if (Dependents is { Count: > 0 }) PokeDependents();
    }

    /// <summary>Tells the physics that this transform's colliders and those below need a look at the next step.</summary>
    internal void PokeDependents()
    {
        var d = Dependents;
        if (d is null) return;
        for (int i = 0; i < d.Count; i++) d[i].Changed();
    }

    /// <summary>True when this transform or any ancestor changed after <paramref name="since"/>.</summary>
    internal bool ChangedSince(long since)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t.Stamp > since) return true;
        return false;
    }

    /// <summary>World position. Setting it keeps the parent and computes the local position.</summary>
    public Vector3 position
    {
        get => parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation angles in degrees; z sums along the parents (a mirrored parent negates it).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            if (parent is null) return _localEulerAngles;
            var p = parent.eulerAngles;
            var s = parent.lossyScale;
            float z = s.X * s.Y < 0 ? -_localEulerAngles.Z : _localEulerAngles.Z;
            return new Vector3(_localEulerAngles.X, _localEulerAngles.Y, p.Z + z);
        }
        set
        {
            if (parent is null) { localEulerAngles = value; return; }
            var p = parent.eulerAngles;
            var s = parent.lossyScale;
            float z = value.Z - p.Z;
            if (s.X * s.Y < 0) z = -z;
            localEulerAngles = new Vector3(value.X, value.Y, z);
        }
    }

    /// <summary>The world turn about z, degrees counter-clockwise.</summary>
    public float rotationZ => eulerAngles.Z;

    /// <summary>
    /// <see cref="rotationZ"/> and <see cref="lossyScale"/> in one walk up the parents (physics reads both for every
    /// moved collider): the same operations in the same order, so the same bits.
    /// </summary>
    internal float WorldTurn(out Vector3 scale)
    {
        if (parent is null) { scale = _localScale; return _localEulerAngles.Z; }
        float turn = parent.WorldTurn(out var ps);
        scale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        return turn + (ps.X * ps.Y < 0 ? -_localEulerAngles.Z : _localEulerAngles.Z);
    }

    /// <summary>The world scale: the product of every scale up the chain.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (parent is null) return _localScale;
            var p = parent.lossyScale;
            return new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        }
    }

    /// <summary>The object's up direction in the world (unit length).</summary>
    public Vector2 up
    {
        get
        {
            var s = lossyScale;
            var u = VectorMath.Rotate(new Vector2(0, 1), rotationZ);
            if (s.Y < 0) u = -u;
            return u;
        }
    }

    /// <summary>A point of this transform's space in world units.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * _localScale.X, local.Y * _localScale.Y);
        var rotated = VectorMath.Rotate(scaled, _localEulerAngles.Z);
        var p = new Vector3(rotated.X + _localPosition.X, rotated.Y + _localPosition.Y, local.Z + _localPosition.Z);
        return parent is null ? p : parent.TransformPoint(p);
    }

    /// <summary>A world point in this transform's space (a zero scale gives 0 on that axis).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        var d = new Vector2(p.X - _localPosition.X, p.Y - _localPosition.Y);
        d = VectorMath.Rotate(d, -_localEulerAngles.Z);
        float sx = _localScale.X == 0 ? 0 : d.X / _localScale.X;
        float sy = _localScale.Y == 0 ? 0 : d.Y / _localScale.Y;
        return new Vector3(sx, sy, p.Z - _localPosition.Z);
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null = root), keeping its world position.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        var world = position;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        gameObject.World.HierarchyClock++;
        Touch();
        if (keepWorldPosition) position = world;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the root, for error messages.</summary>
    public string Path => parent is null ? gameObject.name : parent.Path + "/" + gameObject.name;
}
