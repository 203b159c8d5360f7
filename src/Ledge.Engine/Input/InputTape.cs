namespace Ledge.Engine;

/// <summary>
/// Wraps a device backend and, while <see cref="Recording"/> is on, keeps the state of every poll in flat arrays
/// that grow by doubling, so a run of any length records without a managed allocation per frame. A span of it
/// becomes an <see cref="InputRecording"/> on request. While <see cref="Muted"/>, polls leave the devices unread and
/// every control reads released (a host's set-up frames that belong to no recording).
/// </summary>
public sealed class InputTape : IInputBackend
{
    private const int Axes = InputRecording.AxisCount;

    private readonly IInputBackend _inner;
    // Two minutes of frames at 60 a second before the first growth.
    private Frame[] _frames = new Frame[8192];
    private float[] _axes = new float[8192 * Axes];
    private PointerState[] _pointers = new PointerState[1024];
    private int _count, _pointerCount;

    private struct Frame
    {
        public float Seconds;
        public bool Gamepad;
        public UInt128 Keys;
        public uint Buttons;
        public float Wheel;
        public int FirstPointer, Pointers;
    }

    /// <summary>A tape over the devices of <paramref name="inner"/>; it keeps nothing until <see cref="Begin"/>.</summary>
    public InputTape(IInputBackend inner) => _inner = inner;

    /// <summary>The backend this tape reads.</summary>
    public IInputBackend Inner => _inner;

    /// <summary>Real seconds of the frame about to be stepped; stored with the next poll.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Whether polls are being kept (from <see cref="Begin"/> to <see cref="Stop"/>).</summary>
    public bool Recording { get; private set; }

    /// <summary>While set, the devices read as idle and nothing is polled or kept (a watched run owns the game).</summary>
    public bool Muted { get; set; }

    /// <summary>Frames kept since <see cref="Begin"/>.</summary>
    public int Count => _count;

    /// <summary>Forgets what was kept and records from the next poll on.</summary>
    public void Begin()
    {
        _count = 0;
        _pointerCount = 0;
        Recording = true;
    }

    /// <summary>Stops keeping frames; what was kept stays until the next <see cref="Begin"/>.</summary>
    public void Stop() => Recording = false;

    /// <summary>Copies frames [<paramref name="from"/>, <paramref name="to"/>) into <paramref name="into"/>'s frame list.</summary>
    public void CopyTo(InputRecording into, int from, int to)
    {
        to = Math.Min(to, _count);
        for (int i = Math.Max(0, from); i < to; i++)
        {
            ref readonly var f = ref _frames[i];
            var axes = new float[Axes];
            Array.Copy(_axes, i * Axes, axes, 0, Axes);
            var pointers = f.Pointers == 0 ? Array.Empty<PointerState>() : _pointers[f.FirstPointer..(f.FirstPointer + f.Pointers)];
            into.Frames.Add(new InputFrame
            {
                Seconds = f.Seconds, GamepadConnected = f.Gamepad, Keys = f.Keys, Buttons = f.Buttons,
                Axes = axes, Pointers = pointers, Wheel = f.Wheel,
            });
        }
    }

    /// <inheritdoc/>
    public void Poll()
    {
        if (Muted) return;
        _inner.Poll();
        if (!Recording) return;
        if (_count == _frames.Length)
        {
            Array.Resize(ref _frames, _count * 2);
            Array.Resize(ref _axes, _count * 2 * Axes);
        }
        UInt128 keys = _inner.KeysDown();
        uint buttons = _inner.ButtonsDown();
        for (int i = 0; i < Axes; i++) _axes[_count * Axes + i] = _inner.GetGamepadAxis((GamepadAxis)i);
        int pointers = _inner.PointerCount;
        if (_pointerCount + pointers > _pointers.Length) Array.Resize(ref _pointers, Math.Max(_pointers.Length * 2, _pointerCount + pointers));
        for (int i = 0; i < pointers; i++) _pointers[_pointerCount + i] = _inner.GetPointer(i);
        _frames[_count++] = new Frame
        {
            Seconds = FrameSeconds, Gamepad = _inner.GamepadConnected, Keys = keys, Buttons = buttons,
            Wheel = _inner.MouseWheel, FirstPointer = _pointerCount, Pointers = pointers,
        };
        _pointerCount += pointers;
    }

    /// <inheritdoc/>
    public bool IsKeyDown(Key key) => !Muted && _inner.IsKeyDown(key);
    /// <inheritdoc/>
    public bool GamepadConnected => !Muted && _inner.GamepadConnected;
    /// <inheritdoc/>
    public bool IsGamepadButtonDown(GamepadButton button) => !Muted && _inner.IsGamepadButtonDown(button);
    /// <inheritdoc/>
    public float GetGamepadAxis(GamepadAxis axis) => Muted ? 0f : _inner.GetGamepadAxis(axis);
    /// <inheritdoc/>
    public int PointerCount => Muted ? 0 : _inner.PointerCount;
    /// <inheritdoc/>
    public PointerState GetPointer(int index) => _inner.GetPointer(index);
    /// <inheritdoc/>
    public float MouseWheel => Muted ? 0f : _inner.MouseWheel;
    /// <inheritdoc/>
    public string GamepadName => _inner.GamepadName;
}
