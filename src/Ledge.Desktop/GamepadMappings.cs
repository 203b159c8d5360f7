using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>
/// Extra pad mappings, in SDL's controller-database text: the <c>SDL_GAMECONTROLLERCONFIG</c> variable (handheld PCs
/// set it) and a <c>gamecontrollerdb.txt</c> in the data folder, both handed to raylib's mappings call.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    public static void Load(string dataDirectory, ILogger log)
    {
        if (Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG") is { Length: > 0 } env) Apply(env, "SDL_GAMECONTROLLERCONFIG", log);
        string file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file)) return;
        try { Apply(File.ReadAllText(file), file, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not read the pad mappings {Path}: {Message}", file, e.Message);
        }
    }

    private static void Apply(string text, string from, ILogger log)
    {
        int lines = 0;
        foreach (var line in text.Split('\n'))
            if (line.Trim() is { Length: > 0 } l && !l.StartsWith('#')) lines++;
        int result = Raylib.SetGamepadMappings(text);
        if (result > 0) log.LogInformation("Pad mappings from {Source}: {Count} lines.", from, lines);
        else log.LogWarning("Pad mappings from {Source} were refused ({Count} lines).", from, lines);
    }
}
