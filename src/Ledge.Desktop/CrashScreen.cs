using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>The window's side of a crash: the report written, and the one line that says where it is.</summary>
internal static class CrashScreen
{
    /// <summary>Frames the notice stays up in a run limited by --frames, before its screenshot.</summary>
    internal const int TestFrames = 30;

    /// <summary>Writes the crash report and puts the notice on standard error; returns the notice.</summary>
    public static string Report(GameLogs logs, Exception error, string where)
    {
        logs.CreateLogger("Desktop").LogCritical(error, "Stopped on an error in {Where}", where);
        var notice = CrashReport.Notice(CrashReport.Write(logs, error, where));
        Console.Error.WriteLine($"ledge: {notice}");
        return notice;
    }

    /// <summary>Shows the notice in the window until the player closes it (or for a few frames under --frames).</summary>
    public static void Show(string notice, WindowOptions window, ILogger log)
    {
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.EndTextureMode(); // the error may have struck halfway through a frame
            int split = notice.IndexOf(": ", StringComparison.Ordinal);
            string first = split < 0 ? notice : notice[..(split + 1)], second = split < 0 ? "" : notice[(split + 2)..];
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(26, 28, 44, 255));
                int width = Raylib.GetScreenWidth(), size = 20;
                while (size > 8 && Math.Max(Raylib.MeasureText(first, size), Raylib.MeasureText(second, size)) > width - 40) size--;
                Raylib.DrawText(first, 20, Raylib.GetScreenHeight() / 2 - size * 2, size, Color.RayWhite);
                Raylib.DrawText(second, 20, Raylib.GetScreenHeight() / 2, size, new Color(255, 205, 117, 255));
                Raylib.DrawText("Escape or Enter closes the game.", 20, Raylib.GetScreenHeight() / 2 + size * 2, size, Color.Gray);
                Raylib.EndDrawing();
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)) break;
                if (window.Frames is not null && frame >= TestFrames)
                {
                    if (window.Screenshot is not null) DesktopGame.TakeScreenshot(window.Screenshot, log);
                    break;
                }
            }
            Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            // The notice is already on standard error and the report on disk: nothing more to lose here.
            log.LogError(e, "Could not show the crash notice in the window");
        }
    }

    /// <summary>The game's icon on the window (Linux and Windows; a macOS app takes it from its bundle).</summary>
    public static void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "ledge.png");
        if (OperatingSystem.IsMacOS() || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
