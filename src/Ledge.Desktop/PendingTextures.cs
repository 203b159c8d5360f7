using Ledge.Engine;

namespace Ledge.Desktop;

/// <summary>
/// The renderer's stand-in while the window opens: the texture atlas is packed on a pool thread into this, which keeps
/// the pages, and <see cref="UploadTo"/> hands them to the GPU on the main thread once there is a GL context, under the
/// same ids.
/// </summary>
internal sealed class PendingTextures : IRenderBackend
{
    private readonly List<(int width, int height, uint[] rgba)> _pages = new();
    private RaylibRenderer? _renderer;

    public int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba)
    {
        if (_renderer is not null) return _renderer.CreateTexture(width, height, rgba);
        _pages.Add((width, height, rgba.ToArray()));
        return _pages.Count - 1;
    }

    public void Submit(DrawList frame) => (_renderer ?? throw new InvalidOperationException("no window to draw in yet")).Submit(frame);

    /// <summary>Uploads the pages kept so far, in order; from now on textures go straight to <paramref name="renderer"/>.</summary>
    public void UploadTo(RaylibRenderer renderer)
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            var (width, height, rgba) = _pages[i];
            // The sprites already carry these ids: a renderer that numbered them otherwise would draw the wrong art.
            if (renderer.CreateTexture(width, height, rgba) != i)
                throw new InvalidOperationException("the renderer numbered the texture pages differently");
        }
        _pages.Clear();
        _renderer = renderer;
    }
}
