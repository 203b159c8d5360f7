namespace Ledge.Engine;

/// <summary>Which device a bindable control lives on.</summary>
public enum InputDeviceKind
{
    /// <summary>Keys of the keyboard.</summary>
    Keyboard,
    /// <summary>A pad.</summary>
    Gamepad,
}

/// <summary>
/// The fixed table of bindable controls, each with a small integer id, so a frame reads every control
/// into one array and bindings index it without string look-ups.
/// </summary>
internal static class InputControls
{
    internal enum Source : byte { Key, Button, AxisNegative, AxisPositive }

    internal readonly record struct Control(string Path, InputDeviceKind Device, Source Source, int Index);

    internal static readonly Control[] All = Build();
    private static readonly Dictionary<string, int> ByPath = Index();

    /// <summary>Number of controls; ids are 0 .. Count - 1.</summary>
    public static int Count => All.Length;

    /// <summary>The id of a control path such as <c>&lt;Keyboard&gt;/a</c> (case-insensitive), or -1.</summary>
    public static int Find(string path) => ByPath.TryGetValue(path, out int id) ? id : -1;

    /// <summary>The control id of a key (every key but <see cref="Key.None"/> has one).</summary>
    public static int OfKey(Key key) => KeyIds[(int)key];

    /// <summary>The control id of a gamepad button.</summary>
    public static int OfButton(GamepadButton button) => ButtonIds[(int)button];

    private static readonly int[] KeyIds = IdsOf(Source.Key, (int)Key.F12 + 1);
    private static readonly int[] ButtonIds = IdsOf(Source.Button, (int)GamepadButton.RightStickPress + 1);

    private static int[] IdsOf(Source source, int count)
    {
        var ids = new int[count];
        Array.Fill(ids, -1);
        for (int i = 0; i < All.Length; i++)
            if (All[i].Source == source) ids[All[i].Index] = i;
        return ids;
    }

    /// <summary>The key or button a control id reads, for a single key or button control.</summary>
    internal static bool IsKey(int id, out Key key)
    {
        key = All[id].Source == Source.Key ? (Key)All[id].Index : Key.None;
        return All[id].Source == Source.Key;
    }

    internal static bool IsButton(int id) => All[id].Source == Source.Button;

    /// <summary>The canonical path of a control id.</summary>
    public static string PathOf(int id) => All[id].Path;

    public static InputDeviceKind DeviceOf(int id) => All[id].Device;

    /// <summary>The device kind named by a device path such as <c>&lt;Gamepad&gt;</c>, or null.</summary>
    public static InputDeviceKind? ParseDevice(string devicePath) => devicePath.ToLowerInvariant() switch
    {
        "<keyboard>" or "keyboard" => InputDeviceKind.Keyboard,
        "<gamepad>" or "gamepad" => InputDeviceKind.Gamepad,
        _ => null,
    };

    /// <summary>Reads one control from the devices: 0 or 1 for keys and buttons, 0..1 for a stick half.</summary>
    internal static float Read(IInputBackend backend, in Control c)
    {
        switch (c.Source)
        {
            case Source.Key: return backend.IsKeyDown((Key)c.Index) ? 1f : 0f;
            case Source.Button: return backend.IsGamepadButtonDown((GamepadButton)c.Index) ? 1f : 0f;
            case Source.AxisNegative: return Math.Clamp(-backend.GetGamepadAxis((GamepadAxis)c.Index), 0f, 1f);
            default: return Math.Clamp(backend.GetGamepadAxis((GamepadAxis)c.Index), 0f, 1f);
        }
    }

    private static Control[] Build()
    {
        var list = new List<Control>();
        for (Key k = Key.A; k <= Key.Z; k++)
            list.Add(new("<Keyboard>/" + char.ToLowerInvariant(k.ToString()[0]), InputDeviceKind.Keyboard, Source.Key, (int)k));
        void KeyControl(string name, Key k) => list.Add(new("<Keyboard>/" + name, InputDeviceKind.Keyboard, Source.Key, (int)k));
        KeyControl("leftArrow", Key.LeftArrow);
        KeyControl("rightArrow", Key.RightArrow);
        KeyControl("upArrow", Key.UpArrow);
        KeyControl("downArrow", Key.DownArrow);
        KeyControl("escape", Key.Escape);
        KeyControl("enter", Key.Enter);
        KeyControl("space", Key.Space);

        void Stick(string stick, GamepadAxis x, GamepadAxis y)
        {
            // Stick y is up-positive, so "up" is the positive half.
            list.Add(new($"<Gamepad>/{stick}/left", InputDeviceKind.Gamepad, Source.AxisNegative, (int)x));
            list.Add(new($"<Gamepad>/{stick}/right", InputDeviceKind.Gamepad, Source.AxisPositive, (int)x));
            list.Add(new($"<Gamepad>/{stick}/up", InputDeviceKind.Gamepad, Source.AxisPositive, (int)y));
            list.Add(new($"<Gamepad>/{stick}/down", InputDeviceKind.Gamepad, Source.AxisNegative, (int)y));
        }
        Stick("leftStick", GamepadAxis.LeftX, GamepadAxis.LeftY);
        Stick("rightStick", GamepadAxis.RightX, GamepadAxis.RightY);

        void Button(string name, GamepadButton b) => list.Add(new("<Gamepad>/" + name, InputDeviceKind.Gamepad, Source.Button, (int)b));
        Button("dpad/left", GamepadButton.DpadLeft);
        Button("dpad/right", GamepadButton.DpadRight);
        Button("dpad/up", GamepadButton.DpadUp);
        Button("dpad/down", GamepadButton.DpadDown);
        Button("buttonSouth", GamepadButton.South);
        Button("buttonWest", GamepadButton.West);
        Button("buttonNorth", GamepadButton.North);
        Button("buttonEast", GamepadButton.East);
        Button("start", GamepadButton.Start);
        Button("select", GamepadButton.Select);

        // Every other key and button, so any of them can be bound by a player's override.
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) KeyControl("digit" + (k - Key.Digit0), k);
        KeyControl("tab", Key.Tab);
        KeyControl("backspace", Key.Backspace);
        KeyControl("leftShift", Key.LeftShift);
        KeyControl("rightShift", Key.RightShift);
        KeyControl("leftCtrl", Key.LeftCtrl);
        KeyControl("rightCtrl", Key.RightCtrl);
        KeyControl("leftAlt", Key.LeftAlt);
        KeyControl("rightAlt", Key.RightAlt);
        for (Key k = Key.F1; k <= Key.F12; k++) KeyControl("f" + (k - Key.F1 + 1), k);
        Button("leftShoulder", GamepadButton.LeftShoulder);
        Button("rightShoulder", GamepadButton.RightShoulder);
        Button("leftStickPress", GamepadButton.LeftStickPress);
        Button("rightStickPress", GamepadButton.RightStickPress);
        return list.ToArray();
    }

    private static Dictionary<string, int> Index()
    {
        var map = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < All.Length; i++) map.Add(All[i].Path, i);
        return map;
    }
}
