using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Plays a sequence of sprite-mask shapes to hide the character at death and reveal it at start and respawn.</summary>
public sealed class Mask : Component
{
    public Sprite[] masks = Array.Empty<Sprite>();
    public SpriteMask? spriteMask;

    private readonly RoutinePool _hide, _open;

    public Mask()
    {
        _hide = new RoutinePool(this, HideCor);
        _open = new RoutinePool(this, OpenCor);
    }

    public void Hide() => _hide.Start();

    public void Open() => _open.Start();

    // Step i shows the i-th shape, closing in.
    private bool HideCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(0.2f);
        if (step >= masks.Length) return false;
        if (spriteMask is not null) spriteMask.sprite = masks[step];
        return true;
    }

    // The shapes in reverse, then none.
    private bool OpenCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(0.2f);
        int i = masks.Length - 1 - step;
        if (i >= 0)
        {
            if (spriteMask is not null) spriteMask.sprite = masks[i];
            return true;
        }
        if (spriteMask is not null) spriteMask.sprite = null;
        return false;
    }
}
