using Microsoft.Extensions.Logging.Console;

namespace Ledge.Server;

/// <summary>Command-line switches of both modes, and the log format.</summary>
public static class CommandLine
{
    public static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--database"] = "Database",
        ["--data-dir"] = "DataDir",
        ["--content"] = "Content",
        ["--workers"] = "Verification:Workers",
        ["--log-format"] = "LogFormat",
    };

    /// <summary>Plain lines by default; "--log-format json" writes one JSON object a line for collectors.</summary>
    public static void Logs(ILoggingBuilder logging, IConfiguration config)
    {
        logging.ClearProviders();
        // Request lines at Information would fill the log; the settings ("Logging:LogLevel:...") can turn them back on.
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (string.Equals(config["LogFormat"], "json", StringComparison.OrdinalIgnoreCase))
            logging.AddJsonConsole(o => o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ");
        else
            logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; o.ColorBehavior = LoggerColorBehavior.Disabled; });
    }
}
