/*
 * Gives the storage tests a logger that keeps its entries as text and a temporary folder that
 * lives as long as one test.
 */
using Microsoft.Extensions.Logging;

namespace Ledge.Engine.Tests.Storage;

internal sealed class LineLogger : ILogger
{
    public readonly List<string> Lines = new();
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;
    /// <summary>
    /// Lines read like "Warning: message", so tests can check the level by prefix.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add(logLevel + ": " + formatter(state, exception));
}

internal sealed class Scratch : IDisposable
{
    /// <summary>
    /// The random name keeps tests running at the same time apart.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ledge-storage-" + Guid.NewGuid().ToString("N"));
    public Scratch() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// A failed clean-up must not fail a test that passed, so IOException is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
