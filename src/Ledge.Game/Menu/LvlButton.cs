using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>One level's button in the menu's level list: knows its level and tints itself by it.</summary>
public sealed class LvlButton : Component
{
    public int id { get; private set; }
    public UIMenu? ui;
    public Animator? anim;

    /// <summary>Keeps the level number (scene index) and the menu, and gives the button its level's colour.</summary>
    public void SetSetting(int id_, UIMenu ui_)
    {
        id = id_;
        ui = ui_;
        var button = GetComponent<Button>();
        if (button is not null) button.normalColor = ColorOf(id_);
    }

    /// <summary>Starts this button's level (the menu ignores clicks once it is leaving).</summary>
    [Bindable]
    public void Click()
    {
        World.Logger(nameof(LvlButton)).LogInformation("{Speed}", anim is null ? 0f : anim.GetFloat("Speed"));
        ui?.OpenLvl(this);
    }

    /// <summary>
    /// The colour of level <paramref name="level"/>: a walk from (0.8, 0.6, 0.7) that steps each channel down by 0.1
    /// in turn, then back up by 0.2. The walk is in single precision on purpose: 0.8 − 4 × 0.1 lands just under 0.4,
    /// which decides where each channel turns, and the list's look depends on it.
    /// </summary>
    public static Color ColorOf(int level)
    {
        float r = 0.8f, g = 0.6f, b = 0.7f;
        bool up = false;
        for (int i = 0; i < level; i++)
        {
            if (!up)
            {
                if (r > 0.4f) { r += -0.1f; continue; }
                if (g > 0.4f) { g += -0.1f; continue; }
                if (b > 0.5f) { b += -0.1f; continue; }
            }
            if (r < 0.8f) { r += 0.2f; up = true; }
            else if (g < 0.6f) { g += 0.2f; up = true; }
            else if (b < 0.7f) { b += 0.2f; up = true; }
            else up = false;
        }
        return new Color(r, g, b, 1f);
    }
}
