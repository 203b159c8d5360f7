namespace Ledge.Engine;

/// <summary>
/// The cells a <see cref="TileGridCollider"/> reads: cell (x, y), y = 0 being the bottom row, covers
/// transform.position + (x, y) to + (x + 1, y + 1). The terrain's <c>TileGrid</c> provides these.
/// </summary>
public interface ITileCells
{
    /// <summary>Cells across.</summary>
    int width { get; }
    /// <summary>Cells up.</summary>
    int height { get; }
    /// <summary>Blocks from every side.</summary>
    bool IsSolid(int x, int y);
    /// <summary>A one-way platform cell: solid from above only.</summary>
    bool IsPlatform(int x, int y) => false;
}
