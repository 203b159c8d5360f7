namespace Ledge.Engine;

/// <summary>What a host draws with. The engine never draws by itself.</summary>
public interface IRenderBackend
{
    /// <summary>Uploads an RGBA image (one uint per pixel, 0xRRGGBBAA, rows top to bottom); returns its id.</summary>
    int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba);
    /// <summary>Draws a finished frame.</summary>
    void Submit(DrawList frame);
}
