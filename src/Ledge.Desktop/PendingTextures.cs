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
    private readonly TaskCompletionSource _packed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RaylibRenderer? _renderer;

    /// <summary>Says that every page is in, or that none will come (the start failed): the upload may begin.</summary>
    public void Packed() => _packed.TrySetResult();

    /// <summary>Done once every page is in, or once none will come.</summary>
    public Task WhenPacked => _packed.Task;

    /// <summary>Whether the pages went up already.</summary>
    public bool Uploaded => _renderer is not null;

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
