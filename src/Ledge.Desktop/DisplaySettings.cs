using Ledge.Game;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>Applies the display settings to the window at once: full screen, vsync, the frame cap, its kept place and size.</summary>
internal sealed class DisplaySettings(GameSettings settings, bool forceFullscreen, bool forceWindowed)
{
    private int _applied = -1;
    private bool _focused = true;

    /// <summary>The kept full-screen setting with --fullscreen or --windowed given its say; needs no window.</summary>
    public static void Settle(GameSettings settings, bool forceFullscreen, bool forceWindowed)
    {
        if (forceFullscreen && !settings.Fullscreen) settings.SetFullscreen(true);
        else if (forceWindowed && settings.Fullscreen) settings.SetFullscreen(false);
    }

    public void ApplyAtStart()
    {
        Settle(settings, forceFullscreen, forceWindowed);
        if (!settings.Fullscreen && settings.Window is { } w)
        {
            Raylib.SetWindowSize(w.W, w.H);
            Raylib.SetWindowPosition(w.X, w.Y);
        }
        Update();
    }

    /// <summary>F11 and Alt+Enter: the setting changes, and is kept.</summary>
    public void ToggleFullscreen()
    {
        if (!settings.Fullscreen) RememberWindow();
        settings.SetFullscreen(!settings.Fullscreen);
    }

    public void Update()
    {
        if (_applied == settings.Version) return;
        _applied = settings.Version;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (settings.Fullscreen != borderless)
        {
            if (settings.Fullscreen) RememberWindow();
            Raylib.ToggleBorderlessWindowed();
        }
        if (settings.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(settings.Vsync ? 0 : settings.FrameCap);
    }

    /// <summary>True once each time the window loses the focus.</summary>
    public bool FocusLost()
    {
        bool focused = Raylib.IsWindowFocused();
        bool lost = _focused && !focused;
        _focused = focused;
        return lost;
    }

    /// <summary>Keeps the window's place and size (only while it is a window).</summary>
    public void RememberWindow()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode)) return;
        var p = Raylib.GetWindowPosition();
        settings.RememberWindow((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
