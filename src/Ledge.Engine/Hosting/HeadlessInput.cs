namespace Ledge.Engine;

/// <summary>Input with no device: state set by code (tests) or by a recording.</summary>
public class HeadlessInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.RightStickPress + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private readonly List<PointerState> _pointers = new(4);

    public virtual void Poll() { }
    public bool IsKeyDown(Key key) => _keys[(int)key];
    public bool GamepadConnected { get; set; }
    public bool IsGamepadButtonDown(GamepadButton button) => _buttons[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
    public int PointerCount => _pointers.Count;
    public PointerState GetPointer(int index) => _pointers[index];
    public float MouseWheel { get; set; }
    public string GamepadName { get; set; } = "";

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;
    public void ClearPointers() => _pointers.Clear();
    public void SetPointer(PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointer.Id) { _pointers[i] = pointer; return; }
        _pointers.Add(pointer);
    }
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _pointers.Clear();
        MouseWheel = 0f;
    }
}
