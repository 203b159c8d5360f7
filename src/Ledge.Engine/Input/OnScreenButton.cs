namespace Ledge.Engine;

/// <summary>
/// An on-screen touch button that acts as the bound control <see cref="controlPath"/> (for example
/// <c>&lt;Gamepad&gt;/buttonSouth</c>): pressed it reads 1, released 0. Wire a UI button's press and
/// release hooks to <see cref="Press"/> and <see cref="Release"/>. Disabling or destroying it releases it.
/// </summary>
public class OnScreenButton : Component
{
    /// <summary>The control it stands for, as a binding path.</summary>
    public string controlPath = "";

    private string? _held;

    /// <summary>The value the control reads while pressed.</summary>
    protected virtual float PressedValue => 1f;

    /// <summary>Whether the button is held.</summary>
    public bool isPressed => _held is not null;

    /// <summary>Starts acting as the control (from a UI button's press hook).</summary>
    [Bindable]
    public void Press()
    {
        if (_held is not null && _held != controlPath) World.Input.ReleaseVirtualControl(_held);
        World.Input.SetVirtualControl(controlPath, PressedValue);
        _held = controlPath;
    }

    /// <summary>Stops acting as the control.</summary>
    [Bindable]
    public void Release()
    {
        if (_held is null) return;
        World.Input.ReleaseVirtualControl(_held);
        _held = null;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Release();
}

/// <summary>
/// An on-screen button that pushes an axis control (such as <c>&lt;Gamepad&gt;/leftStick/left</c>) to
/// <see cref="value"/> while pressed: the HUD's left and right arrows feed "Move" this way.
/// </summary>
public class OnScreenAxisButton : OnScreenButton
{
    /// <summary>The axis value pushed while pressed, -1..1.</summary>
    public float value = 1f;

    /// <inheritdoc/>
    protected override float PressedValue => value;
}
