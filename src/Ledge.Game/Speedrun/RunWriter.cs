using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// Writes stored runs off the game thread: a best run's text takes milliseconds to build and its files have to reach
/// the disk, which the finish frame cannot wait for. One queue for the whole process, written in the order it was
/// filled, so a later write of a file never lands before an earlier one. The writing thread is a foreground thread,
/// so the process does not end before the queue is empty; <see cref="Flush"/> waits for it (the game's exit, a test
/// that reads the files).
/// </summary>
internal static class RunWriter
{
    private static readonly object Gate = new();
    private static readonly Queue<(Action Write, ILogger Log)> Queue = new();
    private static bool _draining;
    private static bool _exitHooked;

    /// <summary>Whether writes are queued or being written.</summary>
    public static bool Pending
    {
        get { lock (Gate) return _draining; }
    }

    /// <summary>Queues <paramref name="write"/>; an exception it lets out is logged on <paramref name="log"/>.</summary>
    public static void Enqueue(Action write, ILogger log)
    {
        lock (Gate)
        {
            Queue.Enqueue((write, log));
            if (_draining) return;
            _draining = true;
            if (!_exitHooked)
            {
                _exitHooked = true;
                // Environment.Exit does not wait for foreground threads; it does run this.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            }
        }
        new Thread(Drain) { IsBackground = false, Name = "Ledge run writer" }.Start();
    }

    /// <summary>Waits until everything queued so far (and anything queued meanwhile) is written.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            while (_draining) Monitor.Wait(Gate);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            (Action Write, ILogger Log) next;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(Gate);
                    return;
                }
                next = Queue.Dequeue();
            }
            try { next.Write(); }
            catch (Exception e)
            {
                // The game goes on: a run that could not be stored must not take it down from another thread.
                next.Log.LogError(e, "A stored run could not be written: {Message}", e.Message);
            }
        }
    }
}
