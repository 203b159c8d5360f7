using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Turns the world into a <see cref="DrawList"/> every frame: the view of the first enabled camera, then every
/// enabled renderer in sorting order (ties in creation order), culled to the view, then the screen drawers.
/// Building allocates nothing once the lists have grown. Headless runs never attach a backend.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>Width over height of the view: the world is drawn at 320 x 180 art pixels.</summary>
    public const float Aspect = 16f / 9f;
    /// <summary>Extra world units around the view that still count as visible (a half-drawn tile at the edge).</summary>
    public const float CullMargin = 0.5f;

    private readonly World _world;
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Camera> _cameras = new(4);
    private ArtLibrary _art = ArtLibrary.Empty;

    /// <summary>Drawing for <paramref name="world"/>, with the content's art.</summary>
    public RenderSystem(World world)
    {
        _world = world;
        WhitePixel = new Sprite("white_pixel", 1, 1, [0xFFFFFFFF]);
        _art = world.Content.Art;
    }

    /// <summary>The art drawn with: the content's, unless a test sets another.</summary>
    public ArtLibrary Art
    {
        get => _art;
        set { _art = value; ArtVersion++; }
    }

    internal int ArtVersion { get; private set; }

    /// <summary>A 1 x 1 white sprite, for particles without a sprite and flat rectangles.</summary>
    public Sprite WhitePixel { get; }

    /// <summary>What the frames are drawn with, once attached; null headless.</summary>
    public IRenderBackend? Backend { get; private set; }

    /// <summary>Texture ids of the atlas pages once attached.</summary>
    public IReadOnlyList<int> AtlasPages { get; private set; } = Array.Empty<int>();

    /// <summary>View of the last <see cref="Build"/>, in world units.</summary>
    public Vector2 ViewCenter { get; private set; }
    /// <summary>Half the visible height of the last build, world units.</summary>
    public float ViewHalfHeight { get; private set; } = 5.625f;
    /// <summary>Half the visible width of the last build, world units.</summary>
    public float ViewHalfWidth => ViewHalfHeight * Aspect;

    internal int BuildStamp { get; private set; }

    /// <summary>The first enabled camera in creation order, or null.</summary>
    public Camera? ActiveCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>Number of renderers enabled now.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Packs every sprite and glyph of <see cref="Art"/> (or <paramref name="art"/>) into atlas pages and uploads them.</summary>
    public void AttachBackend(IRenderBackend backend, ArtLibrary? art = null)
    {
        if (art is not null) Art = art;
        Backend = backend;
        var sprites = new List<Sprite>(_art.Sprites.Count + 2) { WhitePixel, UiSystem.WhiteSprite };
        sprites.AddRange(_art.Sprites);
        AtlasPages = TextureAtlas.Pack(sprites, backend);
    }

    /// <summary>
    /// Draws through <paramref name="other"/>'s backend and texture pages, already made from the same art (a second
    /// world on the same content and window, such as a watched run), instead of packing them again.
    /// </summary>
    public void ShareBackend(RenderSystem other)
    {
        Art = other._art;
        Backend = other.Backend;
        AtlasPages = other.AtlasPages;
        WhitePixel.Texture = other.WhitePixel.Texture;
        WhitePixel.Source = other.WhitePixel.Source;
    }

    /// <summary>Fills <paramref name="list"/> with this frame: camera, world commands, then screen commands.</summary>
    public void Build(DrawList list)
    {
        list.Clear();
        BuildStamp++;
        var cam = ActiveCamera;
        if (cam is not null)
        {
            ViewCenter = cam.transform.position.XY();
            ViewHalfHeight = cam.orthographicSize;
            list.ClearColor = cam.backgroundColor;
        }
        else
        {
            ViewCenter = Vector2.Zero;
            ViewHalfHeight = 5.625f;
            list.ClearColor = Color.Black;
        }
        list.CameraCenter = ViewCenter;
        list.CameraHalfHeight = ViewHalfHeight;

        SortRenderers();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.isActiveAndEnabled) r.Emit(this, list);
        }
        var drawers = _world.ScreenDrawers;
        for (int i = 0; i < drawers.Count; i++) drawers[i].DrawScreen(list);
    }

    /// <summary>Whether a box of <paramref name="extent"/> (full size, any rotation) at <paramref name="center"/> touches the view.</summary>
    public bool InView(Vector2 center, Vector2 extent)
    {
        // Half the diagonal bounds the box under any rotation.
        float r = 0.5f * MathF.Sqrt(extent.X * extent.X + extent.Y * extent.Y) + CullMargin;
        return MathF.Abs(center.X - ViewCenter.X) <= ViewHalfWidth + r
            && MathF.Abs(center.Y - ViewCenter.Y) <= ViewHalfHeight + r;
    }

    /// <summary>
    /// How far to shift what hangs under the nearest rigid body (this object or an ancestor): from its
    /// physics position to where the body is between the last two steps.
    /// </summary>
    public Vector2 DrawOffset(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
        {
            var body = at.gameObject.GetComponent<RigidBody>();
            if (body is null || !body.isActiveAndEnabled) continue;
            if (body.TryGetInterpolatedPosition(_world.Time.fixedAlpha, out var drawn))
                return (drawn - at.position).XY();
            return Vector2.Zero;
        }
        return Vector2.Zero;
    }

    /// <summary>Where a renderer found its nearest rigid body, kept until an object or component is made or destroyed or something is reparented.</summary>
    internal struct NearestBody
    {
        public long Structure;
        public RigidBody? Body;
        public bool Valid;
    }

    /// <summary>
    /// <see cref="DrawOffset(Transform)"/> with the search up the parents kept in <paramref name="near"/>: until a
    /// component is added or the hierarchy changes, the first body up the chain can only die, never be replaced by
    /// a nearer one; a body found switched off or gone takes the full search, as before.
    /// </summary>
    internal Vector2 DrawOffset(Transform t, ref NearestBody near)
    {
        // The same key the animators keep their bindings by: both clocks only ever grow.
        long structure = _world.StructureClock + _world.HierarchyClock;
        if (!near.Valid || near.Structure != structure)
        {
            near.Body = null;
            for (var at = t; at is not null && near.Body is null; at = at.parent) near.Body = at.gameObject.GetComponent<RigidBody>();
            near.Structure = structure;
            near.Valid = true;
        }
        var body = near.Body;
        if (body is null) return Vector2.Zero;
        if (!body.isActiveAndEnabled) return DrawOffset(t);
        if (body.TryGetInterpolatedPosition(_world.Time.fixedAlpha, out var drawn))
            return (drawn - body.transform.position).XY();
        return Vector2.Zero;
    }

    internal int MaskIndex(SpriteRenderer r, DrawList list)
    {
        if (r.maskInteraction == SpriteMaskInteraction.None) return -1;
        for (var at = r.transform; at is not null; at = at.parent)
        {
            var mask = at.gameObject.GetComponent<SpriteMask>();
            if (mask is null || !mask.isActiveAndEnabled) continue;
            return mask.ShapeIndex(this, list, r.maskInteraction == SpriteMaskInteraction.VisibleOutsideMask);
        }
        return -1;
    }

    internal void Register(Renderer r)
    {
        if (_renderers.Contains(r)) return;
        _renderers.Add(r);
        _unsorted = true;
    }

    internal void Unregister(Renderer r) => _renderers.Remove(r);

    internal void Register(Camera c)
    {
        if (_cameras.Contains(c)) return;
        int i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Sequence > c.Sequence) i--;
        _cameras.Insert(i, c);
    }

    internal void Unregister(Camera c) => _cameras.Remove(c);

    private bool _unsorted;

    private void SortRenderers()
    {
        // Sorted already unless a renderer came in or one's order changed (removing one keeps the order).
        var list = _renderers;
        bool changed = _unsorted;
        for (int i = 0; i < list.Count && !changed; i++) changed = list[i].sortingOrder != list[i].SortedAs;
        if (!changed) return;
        _unsorted = false;
        for (int i = 0; i < list.Count; i++) list[i].SortedAs = list[i].sortingOrder;
        // Insertion sort: stable, allocation-free and linear when little changed since the last frame.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static bool Before(Renderer a, Renderer b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.Sequence < b.Sequence;
}
