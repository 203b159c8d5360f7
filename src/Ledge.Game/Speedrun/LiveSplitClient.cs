using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// Drives a timer program over its TCP server protocol (one command a line, "\r\n"-terminated: "starttimer",
/// "split", "setgametime 0:01:23.450"...). Commands go into a small queue that one background thread writes, so
/// no frame ever waits on the socket; when the timer program is not there, its commands are dropped and the
/// connection is tried again quietly, at most every <see cref="RetrySeconds"/> seconds.
/// </summary>
public sealed class LiveSplitClient : IDisposable
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 16834;
    public const double RetrySeconds = 2;
    private const int QueueLength = 256;

    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>(), QueueLength);
    private readonly Thread _writer;
    private readonly ILogger _log;
    private TcpClient? _client;
    private NetworkStream? _stream;
    private DateTime _nextTry = DateTime.MinValue;
    private bool _warned;

    public LiveSplitClient(string host, int port, ILogger log)
    {
        Host = host;
        Port = port;
        _log = log;
        _writer = new Thread(Write) { IsBackground = true, Name = "LiveSplit writer" };
        _writer.Start();
    }

    public string Host { get; }
    public int Port { get; }

    /// <summary>Queues command lines in order; never blocks (a full queue drops them).</summary>
    public void Send(params string[] lines)
    {
        foreach (var line in lines)
        {
            try
            {
                if (!_queue.IsAddingCompleted && !_queue.TryAdd(line)) _log.LogDebug("Timer queue full; dropped {Line}.", line);
            }
            catch (InvalidOperationException) { return; } // closed meanwhile: nothing more goes out
        }
    }

    /// <summary>Game time as the timer program reads it: h:mm:ss.fff.</summary>
    public static string Time(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var t = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}.{t.Milliseconds:000}");
    }

    private void Write()
    {
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            if (!Connected()) continue;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(line + "\r\n");
                _stream!.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                _log.LogInformation("The timer program went away ({Message}); trying again later.", e.Message);
                Drop();
            }
        }
        Drop();
    }

    private bool Connected()
    {
        if (_stream is not null) return true;
        if (DateTime.UtcNow < _nextTry) return false;
        var client = new TcpClient { NoDelay = true };
        try
        {
            if (!client.ConnectAsync(Host, Port).Wait(TimeSpan.FromSeconds(1))) throw new SocketException((int)SocketError.TimedOut);
            _client = client;
            _stream = client.GetStream();
            _warned = false;
            _log.LogInformation("Connected to the timer program at {Host}:{Port}.", Host, Port);
            return true;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException or ArgumentException)
        {
            client.Dispose();
            _nextTry = DateTime.UtcNow.AddSeconds(RetrySeconds);
            if (!_warned) _log.LogInformation("No timer program at {Host}:{Port}; trying again quietly.", Host, Port);
            _warned = true;
            return false;
        }
    }

    private void Drop()
    {
        _stream?.Dispose();
        _client?.Dispose();
        _stream = null;
        _client = null;
        _nextTry = DateTime.UtcNow.AddSeconds(RetrySeconds);
    }

    /// <summary>Sends what is queued (waiting up to a second), then closes the connection.</summary>
    public void Dispose()
    {
        // The queue itself is left to the collector: a writer still busy connecting finds it closed, not disposed.
        _queue.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(1));
    }
}
