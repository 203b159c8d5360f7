using System.Numerics;

namespace Ledge.Engine;

/// <summary>A value from 0 to 1 set by dragging along the slider's rect, or by left and right while focused.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    /// <summary>Filled image showing the value (its fill amount follows it).</summary>
    public Image? fillImage;
    /// <summary>The knob; its horizontal anchor follows the value.</summary>
    public UiRect? handle;
    /// <summary>How far one left or right step moves the value.</summary>
    public float keyStep = 0.1f;

    /// <summary>The value changed (by the player or by code); the argument is the new value.</summary>
    public event Action<float>? onValueChanged;
    /// <summary>Level data's side of <see cref="onValueChanged"/>.</summary>
    public EventHook? onValueChangedHook = new();
    /// <summary>The player let go: the drag ended, or one step of left or right was taken. A place to store the value.</summary>
    public EventHook? onRelease = new();

    /// <summary>Kept within 0..1; a change notifies the listeners.</summary>
    public float value
    {
        get => _value;
        set
        {
            float v = Clamp01(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            onValueChanged?.Invoke(_value);
            onValueChangedHook?.Invoke();
        }
    }

    /// <summary>Sets the value, clamped to 0..1, without notifying (loading a setting).</summary>
    public void SetValueWithoutNotify(float v)
    {
        _value = Clamp01(v);
        if (fillImage is not null) fillImage.fillAmount = _value;
        if (handle is not null) handle.anchor = new Vector2(_value, handle.anchor.Y);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        SetValueWithoutNotify(_value);
    }

    internal override bool KeepsDrag => true;

    /// <inheritdoc/>
    protected override void PointerPressed(Vector2 p) => SetFromPointer(p);
    /// <inheritdoc/>
    protected override void PointerDragged(Vector2 p) => SetFromPointer(p);
    /// <inheritdoc/>
    protected override void PointerReleased(Vector2 p, bool over) => onRelease?.Invoke();

    /// <inheritdoc/>
    protected internal override bool Move(MoveDirection dir)
    {
        if (dir is not (MoveDirection.Left or MoveDirection.Right)) return false;
        value += dir == MoveDirection.Left ? -keyStep : keyStep;
        onRelease?.Invoke();
        return true;
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = GetComponent<UiRect>()!.rect;
        if (r.Width > 0) value = (p.X - r.X) / r.Width;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
