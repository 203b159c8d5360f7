namespace Ledge.Engine;

/// <summary>
/// An on-screen touch button that acts as the bound control <see cref="controlPath"/> (for example
/// <c>&lt;Gamepad&gt;/buttonSouth</c>): pressed it reads 1, released 0. Wire a UI button's press and
/// release hooks to <see cref="Press"/> and <see cref="Release"/>. Disabling or destroying it releases it.
/// </summary>
public class OnScreenButton : Component
{
    public string controlPath = "";

    private string? _held;

    /// <summary>The value the control reads while pressed.</summary>
    protected virtual float PressedValue => 1f;

    public bool isPressed => _held is not null;

    [Bindable]
    public void Press()
    {
        if (_held is not null && _held != controlPath) World.Input.ReleaseVirtualControl(_held);
        World.Input.SetVirtualControl(controlPath, PressedValue);
        _held = controlPath;
    }

    [Bindable]
    public void Release()
    {
        if (_held is null) return;
        World.Input.ReleaseVirtualControl(_held);
        _held = null;
    }

    protected override void OnDisable() => Release();
}

/// <summary>
/// An on-screen button that pushes an axis control (such as <c>&lt;Gamepad&gt;/leftStick/left</c>) to
/// <see cref="value"/> while pressed: the HUD's left and right arrows feed "Move" this way.
/// </summary>
public class OnScreenAxisButton : OnScreenButton
{
    public float value = 1f;

    protected override float PressedValue => value;
}
