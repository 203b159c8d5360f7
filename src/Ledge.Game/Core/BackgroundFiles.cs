using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// Writes files off the game thread: a best run's text takes milliseconds to build, and a level's finish writes the save
/// and its runs through to the disk, which its frame cannot wait for. One queue for the whole process, written in the
/// order it was filled, so a later write of a file never lands before an earlier one. The writing thread is a
/// foreground thread while it has work, so the process does not end before the queue is empty; <see cref="Flush"/>
/// waits for it (the game's exit, a synchronous write or read of the same files, a test that reads them, a replay's
/// folder removed).
/// </summary>
public static class BackgroundFiles
{
    private static readonly object Gate = new();
    private static readonly Queue<(Action Write, ILogger Log)> Queue = new();
    private static Thread? _writer;
    private static bool _busy;

    /// <summary>Whether writes are queued or being written.</summary>
    internal static bool Pending
    {
        get { lock (Gate) return _busy; }
    }

    /// <summary>Queues <paramref name="write"/>; an exception it lets out is logged on <paramref name="log"/>.</summary>
    internal static void Enqueue(Action write, ILogger log)
    {
        lock (Gate)
        {
            Queue.Enqueue((write, log));
            if (_busy) return;
            _busy = true;
            if (_writer is null)
            {
                // Made once (starting a thread takes about a millisecond); it waits for work in between.
                _writer = new Thread(Drain) { Name = "Ledge file writer" };
                // Environment.Exit does not wait for foreground threads; it does run this.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                _writer.IsBackground = false;
                _writer.Start();
                return;
            }
            // Foreground while it has work, so the process does not end before the files are written.
            _writer.IsBackground = false;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until everything queued so far (and anything queued meanwhile) is written.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            while (_busy) Monitor.Wait(Gate);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            (Action Write, ILogger Log) next;
            lock (Gate)
            {
                while (Queue.Count == 0)
                {
                    if (_busy)
                    {
                        _busy = false;
                        _writer!.IsBackground = true;
                        Monitor.PulseAll(Gate);
                    }
                    Monitor.Wait(Gate);
                }
                next = Queue.Dequeue();
            }
            try { next.Write(); }
            catch (Exception e)
            {
                // The game goes on: a file that could not be written must not take it down from another thread.
                next.Log.LogError(e, "A file could not be written: {Message}", e.Message);
            }
        }
    }
}
