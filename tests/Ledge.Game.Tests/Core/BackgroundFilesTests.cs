using Ledge.Game.Tests.Replays;
using Microsoft.Extensions.Logging;

namespace Ledge.Game.Tests.Core;

/// <summary>
/// Best runs and the save are written off the game thread, in the order they were asked for. Alone: the queue is the
/// process's, and other tests' finishes fill it beside this one, so it would not be empty after the flush.
/// </summary>
[Collection(Alone.Name)]
public class BackgroundFilesTests
{
    private sealed class Errors : ILogger
    {
        public readonly List<string> Lines = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (Lines) Lines.Add(logLevel + ": " + formatter(state, exception));
        }
    }

    [Fact]
    public void Writes_of_one_file_land_in_the_order_asked_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        var folder = Directory.CreateTempSubdirectory("ledge-background-files-").FullName;
        try
        {
            string file = Path.Combine(folder, "best.rec");
            var log = new Errors();
            var order = new List<int>();
            for (int i = 0; i < 40; i++)
            {
                int n = i;
                if (n == 7) BackgroundFiles.Enqueue(() => throw new InvalidOperationException("disk on fire"), log);
                BackgroundFiles.Enqueue(() =>
                {
                    // Some writes take a while: a later one must still wait for them.
                    if (n % 5 == 0) Thread.Sleep(2);
                    File.WriteAllText(file, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    lock (order) order.Add(n);
                }, log);
            }
            BackgroundFiles.Flush();

            Assert.False(BackgroundFiles.Pending);
            Assert.Equal(Enumerable.Range(0, 40), order);
            Assert.Equal("39", File.ReadAllText(file));
            var error = Assert.Single(log.Lines);
            Assert.StartsWith("Error: A file could not be written: disk on fire", error);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
