namespace Ledge.Desktop;

/// <summary>The play command's options, as the parser reads them or as <see cref="TryParse"/> does for a plain start.</summary>
internal sealed class PlayArgs
{
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public string? Difficulty { get; init; }
    public bool SpeedRun { get; init; }
    public string? Language { get; init; }
    public string? Record { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public ulong? Seed { get; init; }
    public string? LogLevel { get; init; }
    public string? ServicesUrl { get; init; }

    private static readonly string[] Flags = ["--windowed", "--fullscreen", "--speedrun"];
    private static readonly string[] Valued =
        ["--data-dir", "--level", "--difficulty", "--language", "--record", "--frames", "--screenshot", "--seed", "--log-level", "--services-url"];

    /// <summary>
    /// The play command's options when every word is one the parser reads the same way without doubt: each option at
    /// most once, by its full name, a value as the next word that is plain (not empty, not starting with '-' or '@', not a command's name),
    /// numbers as plain digits, a log level from the list. Null for anything else (a command, help, a typo, a bad value),
    /// which the parser then reads and reports as it always has.
    /// </summary>
    public static PlayArgs? TryParse(string[] args)
    {
        bool windowed = false, fullscreen = false, speedrun = false;
        string? dataDir = null, difficulty = null, language = null, record = null, screenshot = null, logLevel = null, servicesUrl = null;
        int? level = null, frames = null;
        ulong? seed = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return null;
            if (Array.IndexOf(Flags, name) >= 0)
            {
                // The parser takes a following "true" or "false" as the flag's value.
                if (i + 1 < args.Length && (args[i + 1].Equals("true", StringComparison.OrdinalIgnoreCase)
                    || args[i + 1].Equals("false", StringComparison.OrdinalIgnoreCase))) return null;
                if (name == "--windowed") windowed = true;
                else if (name == "--fullscreen") fullscreen = true;
                else speedrun = true;
                continue;
            }
            if (Array.IndexOf(Valued, name) < 0 || i + 1 >= args.Length) return null;
            string value = args[++i];
            // A value spelled as a command is a command to the parser.
            if (value.Length == 0 || value[0] is '-' or '@' || !ContentStart.ForPlay([value])) return null;
            switch (name)
            {
                case "--data-dir": dataDir = value; break;
                case "--difficulty": difficulty = value; break;
                case "--language": language = value; break;
                case "--record": record = value; break;
                case "--screenshot": screenshot = value; break;
                case "--services-url": servicesUrl = value; break;
                case "--log-level":
                    if (Array.IndexOf(GameLogs.LevelNames, value) < 0) return null;
                    logLevel = value;
                    break;
                case "--level":
                    if (Digits(value, int.MaxValue) is not { } l) return null;
                    level = (int)l;
                    break;
                case "--frames":
                    if (Digits(value, int.MaxValue) is not { } f) return null;
                    frames = (int)f;
                    break;
                default: // --seed
                    if (Digits(value, ulong.MaxValue) is not { } s) return null;
                    seed = s;
                    break;
            }
        }
        return new PlayArgs
        {
            Windowed = windowed, Fullscreen = fullscreen, DataDir = dataDir, Level = level, Difficulty = difficulty,
            SpeedRun = speedrun, Language = language, Record = record, Frames = frames, Screenshot = screenshot, Seed = seed,
            LogLevel = logLevel, ServicesUrl = servicesUrl,
        };
    }

    /// <summary>A number of plain ASCII digits that fits in <paramref name="most"/>, else null.</summary>
    private static ulong? Digits(string text, ulong most) =>
        // No style: digits only, no sign, space or separator.
        ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong n)
            && n <= most ? n : null;
}
