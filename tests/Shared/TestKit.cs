using Microsoft.Extensions.Logging;

namespace Ledge.Tests;

/// <summary>Records log lines as "Level: message".</summary>
internal sealed class LineLogger : ILogger
{
    public readonly List<string> Lines = new();
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add(logLevel + ": " + formatter(state, exception));
}

/// <summary>A fresh folder under the temporary folder, removed with everything in it afterwards.</summary>
internal sealed class Scratch : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ledge-test-" + Guid.NewGuid().ToString("N"));
    public Scratch() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>Where the save store keeps its file in this folder.</summary>
    public string SaveFile => Path + "/SaveData.dat";
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>A named pipe, the file that makes a careless reader wait for a writer for good.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }
}
