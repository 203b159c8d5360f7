using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Serilog;
using ILogger = Microsoft.Extensions.Logging.ILogger;
using Serilog.Sinks.File;

namespace Ledge.Desktop;

/// <summary>
/// The run's log: standard error (standard output stays clean for JSON and outcomes), a file per run in the
/// data folder's logs/ for the window runs, and the last lines in memory for a crash report.
/// </summary>
internal sealed class GameLogs : ILoggerFactory
{
    /// <summary>How many log files and how many crash reports stay in logs/; older ones are removed.</summary>
    public const int Kept = 10;

    public static readonly string[] LevelNames = ["trace", "debug", "information", "warning", "error"];

    private readonly ILoggerFactory _factory;
    private readonly Serilog.Core.Logger? _file;

    private GameLogs(ILoggerFactory factory, Serilog.Core.Logger? file, string? folder, string? filePath, RecentLines recent)
    {
        _factory = factory;
        _file = file;
        Folder = folder;
        FilePath = filePath;
        Recent = recent;
    }

    /// <summary>The logs folder (where crash reports go too); null for runs that keep no files.</summary>
    public string? Folder { get; }
    /// <summary>This run's log file; null when there is none.</summary>
    public string? FilePath { get; }
    public RecentLines Recent { get; }

    /// <summary>Logs at <paramref name="level"/> (one of <see cref="LevelNames"/>; null is information), into a file in
    /// <paramref name="dataDirectory"/>/logs when one is given.</summary>
    public static GameLogs Create(string? level = null, string? dataDirectory = null)
    {
        var minimum = ParseLevel(level);
        var recent = new RecentLines(40);
        string? folder = null, path = null, problem = null;
        Serilog.Core.Logger? file = null;
        if (dataDirectory is not null)
        {
            folder = Path.Combine(dataDirectory, "logs");
            try
            {
                Directory.CreateDirectory(folder);
                RemoveOld(folder, "ledge-*.log", Kept - 1);
                path = NewFileName(folder, "ledge", ".log", DateTime.UtcNow);
                file = new LoggerConfiguration()
                    // AddSerilog lets every level through to this logger: the level is set here as well.
                    .MinimumLevel.Is(minimum switch
                    {
                        LogLevel.Trace => Serilog.Events.LogEventLevel.Verbose,
                        LogLevel.Debug => Serilog.Events.LogEventLevel.Debug,
                        LogLevel.Information => Serilog.Events.LogEventLevel.Information,
                        LogLevel.Warning => Serilog.Events.LogEventLevel.Warning,
                        _ => Serilog.Events.LogEventLevel.Error,
                    })
                    .WriteTo.File(path, formatProvider: CultureInfo.InvariantCulture,
                        outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}",
                        hooks: new FirstLine())
                    .CreateLogger();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No log file is no reason not to play: say so on standard error and go on.
                problem = $"{folder}: {e.Message}";
                path = null;
            }
        }
        var factory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(minimum);
            b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = null; });
            b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            b.AddProvider(recent);
            if (file is not null) b.AddSerilog(file);
        });
        if (problem is not null) factory.CreateLogger("Logging").LogWarning("No log file: {Problem}", problem);
        return new GameLogs(factory, file, folder, path, recent);
    }

    internal static LogLevel ParseLevel(string? name) => name?.ToLowerInvariant() switch
    {
        null => LogLevel.Information,
        "trace" => LogLevel.Trace,
        "debug" => LogLevel.Debug,
        "information" => LogLevel.Information,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw new ArgumentException($"expected {string.Join(", ", LevelNames)}", nameof(name)),
    };

    /// <summary>"ledge-20261225T050512Z.log": sorts by time; a second start within the same second gets "_2", which sorts after it.</summary>
    internal static string NewFileName(string folder, string prefix, string extension, DateTime utc)
    {
        var stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"{prefix}-{stamp}{extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{prefix}-{stamp}_{n}{extension}");
        return path;
    }

    /// <summary>Keeps the newest <paramref name="keep"/> files matching <paramref name="pattern"/> (their names sort by time).</summary>
    internal static void RemoveOld(string folder, string pattern, int keep)
    {
        var files = Directory.GetFiles(folder, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another run still has it open
        }
    }

    public ILogger CreateLogger(string categoryName) => _factory.CreateLogger(categoryName);

    public void AddProvider(ILoggerProvider provider) => _factory.AddProvider(provider);

    public void Dispose()
    {
        _factory.Dispose();
        _file?.Dispose();
    }

    /// <summary>Every log file starts with the build and the machine, whatever the level.</summary>
    private sealed class FirstLine : FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding)
        {
            var line = encoding.GetBytes($"{BuildInfo.Text} on {BuildInfo.Machine}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z{Environment.NewLine}");
            underlyingStream.Write(line);
            underlyingStream.Flush();
            return underlyingStream;
        }
    }
}

/// <summary>
/// The game's logs while <see cref="GameLogs.Create"/> still runs (it takes tens of milliseconds, which the start does
/// not wait for): loggers answer whether a level is on from the level asked for, and a line written before the logs
/// are ready waits for them. The logs themselves stay their creator's to dispose.
/// </summary>
internal sealed class LateLogs(Task<GameLogs> logs, LogLevel minimum) : ILoggerFactory
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Late> _loggers = new(StringComparer.Ordinal);

    public ILogger CreateLogger(string categoryName) => _loggers.GetOrAdd(categoryName, static (c, self) => new Late(self, c), this);

    public void AddProvider(ILoggerProvider provider) => logs.GetAwaiter().GetResult().AddProvider(provider);

    public void Dispose() { }

    private sealed class Late(LateLogs owner, string category) : ILogger
    {
        private ILogger? _real;

        private ILogger Real => _real ??= owner.Ready.CreateLogger(category);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Real.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => _real?.IsEnabled(logLevel) ?? (logLevel != LogLevel.None && logLevel >= owner.Minimum);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) Real.Log(logLevel, eventId, state, exception, formatter);
        }
    }

    private GameLogs Ready => logs.GetAwaiter().GetResult();

    private LogLevel Minimum => minimum;
}

/// <summary>The last few log lines, for a crash report.</summary>
internal sealed class RecentLines(int capacity) : ILoggerProvider
{
    private readonly Queue<string> _lines = new(capacity);
    private readonly Lock _gate = new();

    public IReadOnlyList<string> Snapshot()
    {
        lock (_gate) return _lines.ToArray();
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            if (_lines.Count == capacity) _lines.Dequeue();
            _lines.Enqueue(line);
        }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(RecentLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = $"{DateTime.UtcNow:HH:mm:ss.fff} [{logLevel}] {category}: {formatter(state, exception)}";
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message})";
            owner.Add(text);
        }
    }
}
