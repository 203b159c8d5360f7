namespace Ledge.Desktop;

/// <summary>
/// Hands a clip's samples to the sound device as it asks for them, wrapping from the last sample straight to the
/// first while it loops: no gap, no overlap, however the game's frames fall. Once looping is turned off the
/// current pass finishes and silence follows. Read on the device's thread; <see cref="Loop"/> is set and
/// <see cref="Ended"/> read on the game's.
/// </summary>
internal sealed class LoopingFeed(float[] samples, bool loop)
{
    private int _position;
    private volatile bool _loop = loop;
    private volatile bool _ended;

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>True once the last pass has been handed over in full.</summary>
    public bool Ended => _ended;

    public void Read(Span<float> output)
    {
        int written = 0;
        while (written < output.Length)
        {
            if (_position >= samples.Length)
            {
                if (!_loop || samples.Length == 0)
                {
                    _ended = true;
                    output[written..].Clear();
                    return;
                }
                _position = 0;
            }
            int n = Math.Min(output.Length - written, samples.Length - _position);
            samples.AsSpan(_position, n).CopyTo(output[written..]);
            written += n;
            _position += n;
        }
    }
}
