using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Plays a sequence of sprite-mask shapes to hide the character at death and reveal it at start and respawn.</summary>
public sealed class Mask : Component
{
    public Sprite[] masks = Array.Empty<Sprite>();
    public SpriteMask? spriteMask;

    public void Hide() => StartRoutine(HideCor());

    public void Open() => StartRoutine(OpenCor());

    private IEnumerator<Wait> HideCor()
    {
        for (int i = 0; i < masks.Length; i++)
        {
            if (spriteMask is not null) spriteMask.sprite = masks[i];
            yield return Wait.Seconds(0.2f);
        }
    }

    private IEnumerator<Wait> OpenCor()
    {
        for (int i = masks.Length - 1; i >= 0; i--)
        {
            if (spriteMask is not null) spriteMask.sprite = masks[i];
            yield return Wait.Seconds(0.2f);
        }
        if (spriteMask is not null) spriteMask.sprite = null;
    }
}
