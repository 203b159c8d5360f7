using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>Log lines go to standard error, so standard output stays clean for JSON and outcomes.</summary>
internal static class Logging
{
    public static ILoggerFactory Create() => LoggerFactory.Create(b =>
    {
        b.SetMinimumLevel(LogLevel.Information);
        b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = null; });
        b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
    });
}
