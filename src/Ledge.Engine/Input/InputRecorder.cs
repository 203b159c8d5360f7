namespace Ledge.Engine;

/// <summary>
/// Wraps a device backend and records the state of every poll into <see cref="Recording"/>.
/// The host sets <see cref="FrameSeconds"/> to the frame's real seconds before stepping the world.
/// </summary>
public sealed class InputRecorder : IInputBackend
{
    private readonly IInputBackend _inner;

    /// <summary>Records <paramref name="inner"/> into <paramref name="recording"/> (a new one when null).</summary>
    public InputRecorder(IInputBackend inner, InputRecording? recording = null)
    {
        _inner = inner;
        Recording = recording ?? new InputRecording();
    }

    /// <summary>The run being recorded.</summary>
    public InputRecording Recording { get; }

    /// <summary>The devices recorded.</summary>
    internal IInputBackend Inner => _inner;

    /// <summary>Real seconds of the frame about to be stepped; stored with the next poll.</summary>
    public float FrameSeconds { get; set; }

    /// <inheritdoc/>
    public void Poll()
    {
        _inner.Poll();
        // Past what a recording may hold the run goes on unrecorded: the file keeps its first four hours, readable.
        if (Recording.Frames.Count >= InputRecording.MaxFrames) return;
        UInt128 keys = _inner.KeysDown();
        uint buttons = _inner.ButtonsDown();
        var axes = new float[InputRecording.AxisCount];
        for (int i = 0; i < axes.Length; i++) axes[i] = _inner.GetGamepadAxis((GamepadAxis)i);
        var pointers = PointerCount == 0 ? Array.Empty<PointerState>() : new PointerState[PointerCount];
        for (int i = 0; i < pointers.Length; i++) pointers[i] = _inner.GetPointer(i);
        Recording.Frames.Add(new InputFrame
        {
            Seconds = FrameSeconds, GamepadConnected = _inner.GamepadConnected,
            Keys = keys, Buttons = buttons, Axes = axes, Pointers = pointers, Wheel = _inner.MouseWheel,
        });
    }

    /// <inheritdoc/>
    public bool IsKeyDown(Key key) => _inner.IsKeyDown(key);
    /// <inheritdoc/>
    public bool GamepadConnected => _inner.GamepadConnected;
    /// <inheritdoc/>
    public bool IsGamepadButtonDown(GamepadButton button) => _inner.IsGamepadButtonDown(button);
    /// <inheritdoc/>
    public float GetGamepadAxis(GamepadAxis axis) => _inner.GetGamepadAxis(axis);
    // The game sees only what a recording can hold, so the replay sees the same.
    /// <inheritdoc/>
    public int PointerCount => Math.Min(_inner.PointerCount, InputRecording.MaxPointers);
    /// <inheritdoc/>
    public PointerState GetPointer(int index) => _inner.GetPointer(index);
    /// <inheritdoc/>
    public float MouseWheel => _inner.MouseWheel;
    /// <inheritdoc/>
    public string GamepadName => _inner.GamepadName;
}

/// <summary>
/// Plays a recording's frames in order, one per poll. The host steps the world by
/// <see cref="NextFrameSeconds"/> until <see cref="Finished"/>; after the last frame every control reads released.
/// </summary>
public sealed class ReplayInput : HeadlessInput
{
    private int _next;

    /// <summary>Plays <paramref name="recording"/> from its first frame.</summary>
    public ReplayInput(InputRecording recording) { Recording = recording; }

    /// <summary>The run being played.</summary>
    public InputRecording Recording { get; }

    /// <summary>Frames already played.</summary>
    public int FramesPlayed => _next;

    /// <summary>Whether every frame has been played.</summary>
    public bool Finished => _next >= Recording.Frames.Count;

    /// <summary>Real seconds of the frame the next poll plays (0 when finished).</summary>
    public float NextFrameSeconds => Finished ? 0f : Recording.Frames[_next].Seconds;

    private int _nextEvent;

    /// <summary>Adds the recorded events of the frame the last poll played, in recorded order.</summary>
    internal void EventsOfLastFrame(List<InputEvent> into)
    {
        var events = Recording.Events;
        int frame = _next - 1;
        while (_nextEvent < events.Count && events[_nextEvent].Frame < frame) _nextEvent++;
        while (_nextEvent < events.Count && events[_nextEvent].Frame == frame) into.Add(events[_nextEvent++]);
    }

    /// <inheritdoc/>
    public override void Poll()
    {
        if (Finished) { ReleaseAll(); GamepadConnected = false; return; }
        var f = Recording.Frames[_next++];
        GamepadConnected = f.GamepadConnected;
        // Only the keys and buttons that change between frames are written: most frames change none.
        SetDown(f.Keys & KeyMask, f.Buttons & ButtonMask);
        for (int i = f.Axes.Length; i < InputRecording.AxisCount; i++) SetAxis((GamepadAxis)i, 0f);
        for (int i = 0; i < f.Axes.Length; i++) SetAxis((GamepadAxis)i, f.Axes[i]);
        ClearPointers();
        foreach (var p in f.Pointers) SetPointer(p);
        MouseWheel = f.Wheel;
    }

    // The keys (but none) and buttons a frame may name; other bits of a hand-edited file hold nothing.
    private static readonly UInt128 KeyMask = MaskOf(Enum.GetValues<Key>(), static k => k != Key.None ? (int)k : -1);
    private static readonly uint ButtonMask = (uint)MaskOf(Enum.GetValues<GamepadButton>(), static b => (int)b);

    private static UInt128 MaskOf<T>(T[] values, Func<T, int> bit)
    {
        UInt128 mask = 0;
        foreach (var v in values)
            if (bit(v) is >= 0 and var b) mask |= UInt128.One << b;
        return mask;
    }
}
