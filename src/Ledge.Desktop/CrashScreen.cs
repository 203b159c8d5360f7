using System.Diagnostics;
using System.Numerics;
using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EColor = Ledge.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Ledge.Desktop;

/// <summary>The window's side of a crash: the report written, and the notice that says where it is.</summary>
internal sealed class CrashScreen
{
    /// <summary>Frames the notice stays up in a run limited by --frames, before its screenshot.</summary>
    internal const int TestFrames = 30;
    private const int Scale = 6; // reference pixels per font pixel: one art pixel
    private const float Margin = 60f;

    /// <summary>Set once the game is up: the notice is then drawn with the game's own font (Cyrillic paths too)
    /// in the player's language; before that, or if that fails, with raylib's built-in font in English.</summary>
    public RaylibRenderer? Renderer { get; set; }
    public PixelFont? Font { get; set; }
    public Func<string>? Language { get; set; }

    /// <summary>Writes the crash report and puts the notice on standard error; returns the report's path.</summary>
    public static string? Report(GameLogs logs, Exception error, string where)
    {
        logs.CreateLogger("Desktop").LogCritical(error, "Stopped on an error in {Where}", where);
        var path = CrashReport.Write(logs, error, where);
        Console.Error.WriteLine($"ledge: {CrashReport.Notice(path)}");
        return path;
    }

    /// <summary>Shows where the report is until the player closes the window (or for a few frames under --frames).</summary>
    public void Show(string? reportPath, WindowOptions window, ILogger log)
    {
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.EndTextureMode(); // the error may have struck halfway through a frame
            bool russian = Language?.Invoke() == "Russian";
            var lines = Lines(reportPath, russian && Font is not null);
            var frame = Renderer is not null && Font is not null ? Build(lines, Font) : null;
            for (int n = 1; !Raylib.WindowShouldClose(); n++)
            {
                Raylib.BeginDrawing();
                if (frame is not null && !TryDrawWithGameFont(frame, Renderer!, log))
                {
                    frame = null; // the renderer itself may be what failed
                    lines = Lines(reportPath, russian: false);
                }
                if (frame is null) DrawWithRaylibFont(lines);
                Raylib.EndDrawing();
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) && reportPath is not null) Reveal(reportPath, log);
                if (window.Frames is not null && n >= TestFrames)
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

    /// <summary>The notice's lines and colours. The texts live here, not in the content: the content may be what failed.</summary>
    private static (string Text, EColor Colour)[] Lines(string? reportPath, bool russian)
    {
        var white = new EColor(0.96f, 0.96f, 0.96f, 1f);
        var gold = new EColor(1f, 205 / 255f, 117 / 255f, 1f);
        var grey = new EColor(0.6f, 0.6f, 0.65f, 1f);
        if (reportPath is null)
            return [(russian ? "Ledge остановилась из-за ошибки." : "Ledge stopped because of an error.", white),
                    (russian ? "Отчёт об ошибке записать не удалось." : "The crash report could not be written.", white),
                    (russian ? "Escape закрывает игру." : "Escape closes the game.", grey)];
        return [(russian ? "Ledge остановилась из-за ошибки." : "Ledge stopped because of an error.", white),
                (russian ? "Пожалуйста, пришлите нам отчёт:" : "Please send us the report:", white),
                (reportPath, gold),
                (russian ? "Escape закрывает игру, Enter открывает папку с отчётом." : "Escape closes the game. Enter opens the report's folder.", grey)];
    }

    private static DrawList Build((string Text, EColor Colour)[] lines, PixelFont font)
    {
        var frame = new DrawList { ClearColor = new EColor(26 / 255f, 28 / 255f, 44 / 255f, 1f) };
        int maxWidth = (int)((ScreenRect.Canvas.Width - 2 * Margin) / Scale);
        var rows = new List<(string, EColor)>();
        foreach (var (text, colour) in lines)
            foreach (var row in Wrap(font, text, maxWidth)) rows.Add((row, colour));
        float step = (font.LineHeight + 3) * Scale;
        float y = MathF.Round((ScreenRect.Canvas.Height - rows.Count * step) / 2f);
        foreach (var (row, colour) in rows)
        {
            ScreenDraw.Text(frame, font, row, new ScreenRect(Margin, y, ScreenRect.Canvas.Width - 2 * Margin, step), colour, Scale, TextAlignment.Left);
            y += step;
        }
        return frame;
    }

    /// <summary>Breaks a line to fit, after a space or a path separator where it can (a long path has no spaces).</summary>
    internal static List<string> Wrap(PixelFont font, string text, int maxWidth)
    {
        var rows = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            int end = start, lastBreak = -1;
            while (end < text.Length && font.MeasureWidth(text.AsSpan(start, end - start + 1)) <= maxWidth)
            {
                if (text[end] is ' ' or '/' or '\\') lastBreak = end;
                end++;
            }
            if (end < text.Length && lastBreak >= start) end = lastBreak + 1;
            if (end == start) end++; // a single glyph wider than the line
            rows.Add(text[start..end].TrimEnd());
            start = end;
        }
        return rows;
    }

    private static bool TryDrawWithGameFont(DrawList frame, RaylibRenderer renderer, ILogger log)
    {
        try
        {
            renderer.UpdateViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            renderer.Submit(frame);
            return true;
        }
        catch (Exception e)
        {
            log.LogError(e, "Could not draw the crash notice with the game's font");
            return false;
        }
    }

    private static void DrawWithRaylibFont((string Text, EColor Colour)[] lines)
    {
        Raylib.ClearBackground(new RColor(26, 28, 44, 255));
        int width = Raylib.GetScreenWidth(), size = 20;
        while (size > 8 && Widest(lines, size) > width - 40) size--;
        int y = Raylib.GetScreenHeight() / 2 - lines.Length * size;
        foreach (var (text, c) in lines)
        {
            Raylib.DrawText(text, 20, y, size, new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
            y += size * 2;
        }
    }

    private static int Widest((string Text, EColor Colour)[] lines, int size)
    {
        int widest = 0;
        foreach (var (text, _) in lines) widest = Math.Max(widest, Raylib.MeasureText(text, size));
        return widest;
    }

    /// <summary>Opens the file manager on the report, never through a shell.</summary>
    private static void Reveal(string reportPath, ILogger log)
    {
        try
        {
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe", $"/select,\"{reportPath}\"")
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { "-R", reportPath } }
                : new ProcessStartInfo("xdg-open") { ArgumentList = { Path.GetDirectoryName(reportPath)! } };
            start.UseShellExecute = false;
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.LogWarning("Could not open the folder of {Path}: {Message}", reportPath, e.Message);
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
