using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

/// <summary>
/// Solid boxes for the terrain's cells, merged into long filled rectangles (a probe circle inside the ground
/// finds it; running along the ground never snags). Solid cells take the object's layer; one-way platform
/// cells take the "Platform" layer. The cells are read on Awake from the <see cref="ITileCells"/> on the same
/// object; <see cref="Rebuild"/> reads them again.
/// </summary>
public sealed class TileGridCollider : Collider
{
    private List<(int x, int y, int w, int h)> _solid = new();
    private List<(int x, int y, int w, int h)> _platform = new();
    private int _version;

    /// <summary>The cells to read; defaults to the <see cref="ITileCells"/> component on this object.</summary>
    public ITileCells? cells;

    /// <summary>The merged solid rectangles (x, y, width, height in cells from the bottom-left).</summary>
    public IReadOnlyList<(int x, int y, int w, int h)> SolidRectangles => _solid;
    /// <summary>The merged one-way platform rectangles, in cells.</summary>
    public IReadOnlyList<(int x, int y, int w, int h)> PlatformRectangles => _platform;

    internal override Vector4 ShapeSignature => new(_version, 0, 0, 0);

    /// <inheritdoc/>
    protected override void Awake()
    {
        ReadCells();
        base.Awake();
    }

    /// <summary>Reads the cells again and rebuilds the boxes at the next physics step.</summary>
    public void Rebuild()
    {
        ReadCells();
        _version++;
        Changed();
    }

    private void ReadCells()
    {
        cells ??= gameObject.GetComponent<ITileCells>();
        var c = cells;
        if (c is null) { _solid = new(); _platform = new(); return; }
        _solid = TileMerge.Merge(c.width, c.height, c.IsSolid);
        _platform = TileMerge.Merge(c.width, c.height, c.IsPlatform);
    }

    internal override void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale)
    {
        int platformLayer = World.Physics.Layers.NameToLayer("Platform");
        foreach (var r in _solid) AddBox(body, r, center, scale, -1);
        foreach (var r in _platform) AddBox(body, r, center, scale, platformLayer);
    }

    private void AddBox(Body body, (int x, int y, int w, int h) r, Vector2 center, Vector2 scale, int layer)
    {
        var c = center + new Vector2((r.x + r.w * 0.5f) * scale.X, (r.y + r.h * 0.5f) * scale.Y);
        float hx = MathF.Abs(r.w * scale.X) * 0.5f, hy = MathF.Abs(r.h * scale.Y) * 0.5f;
        var verts = PolygonTools.CreateRectangle(hx, hy, new AVec(c.X, c.Y), 0f);
        AddFixture(body, new PolygonShape(verts, 1f), layer);
    }
}
