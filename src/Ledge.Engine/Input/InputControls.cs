namespace Ledge.Engine;

/// <summary>Which device a bindable control lives on.</summary>
public enum InputDeviceKind { Keyboard, Gamepad }

/// <summary>
/// The fixed table of bindable controls, each with a small integer id, so a frame reads every control
/// into one array and bindings index it without string look-ups.
/// </summary>
public static class InputControls
{
    internal enum Source : byte { Key, Button, AxisNegative, AxisPositive }

    internal readonly record struct Control(string Path, InputDeviceKind Device, Source Source, int Index);

    internal static readonly Control[] All = Build();
    private static readonly Dictionary<string, int> ByPath = Index();

    /// <summary>Number of controls; ids are 0 .. Count - 1.</summary>
    public static int Count => All.Length;

    /// <summary>The id of a control path such as <c>&lt;Keyboard&gt;/a</c> (case-insensitive), or -1.</summary>
    public static int Find(string path) => ByPath.TryGetValue(path, out int id) ? id : -1;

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
        return list.ToArray();
    }

    private static Dictionary<string, int> Index()
    {
        var map = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < All.Length; i++) map.Add(All[i].Path, i);
        return map;
    }
}
