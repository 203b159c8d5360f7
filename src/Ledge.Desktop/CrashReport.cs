using System.Globalization;
using System.Text;

namespace Ledge.Desktop;

/// <summary>
/// What a player sends us when the game stops on an error: the build, the machine, the exception and the last
/// log lines, in a text file beside the logs.
/// </summary>
internal static class CrashReport
{
    /// <summary>Writes the report and returns its path; null when not even the temporary folder would take it.</summary>
    public static string? Write(GameLogs logs, Exception error, string where)
    {
        var text = Describe(error, where, logs.FilePath, logs.Recent.Snapshot(), DateTime.UtcNow);
        foreach (var folder in new[] { logs.Folder, Path.GetTempPath() })
        {
            if (folder is null) continue;
            try
            {
                Directory.CreateDirectory(folder);
                GameLogs.RemoveOld(folder, "crash-*.txt", GameLogs.Kept - 1);
                var path = GameLogs.NewFileName(folder, "crash", ".txt", DateTime.UtcNow);
                File.WriteAllText(path, text, new UTF8Encoding(false));
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The one line the player sees, on standard error and in the window.</summary>
    public static string Notice(string? path) => path is null
        ? "Ledge stopped because of an error, and the crash report could not be written."
        : $"Ledge stopped because of an error. Please send us the report: {path}";

    internal static string Describe(Exception error, string where, string? logFile, IReadOnlyList<string> lastLines, DateTime utc)
    {
        var s = new StringBuilder();
        s.AppendLine("Ledge crash report");
        s.AppendLine(CultureInfo.InvariantCulture, $"Version: {BuildInfo.Text}");
        s.AppendLine(CultureInfo.InvariantCulture, $"System: {BuildInfo.Machine}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Time: {utc:yyyy-MM-dd HH:mm:ss}Z");
        s.AppendLine(CultureInfo.InvariantCulture, $"Where: {where}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Log file: {logFile ?? "(none)"}");
        s.AppendLine();
        s.AppendLine("Exception:");
        s.AppendLine(error.ToString());
        s.AppendLine();
        s.AppendLine("Last log lines:");
        foreach (var line in lastLines) s.AppendLine(line);
        return s.ToString();
    }
}

/// <summary>The background synthesis of the tunes failed; the main loop stops on it as on its own errors.</summary>
internal sealed class TuneSynthesisException(Exception inner) : Exception("the background tune synthesis failed", inner);
