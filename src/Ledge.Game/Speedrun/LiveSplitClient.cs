using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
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
    private const int ConnectTimeoutMicroseconds = 1_000_000;

    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>(), QueueLength);
    private readonly Thread _writer;
    private readonly ILogger _log;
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
        try
        {
            var socket = Connect() ?? throw new SocketException((int)SocketError.TimedOut);
            _stream = new NetworkStream(socket, ownsSocket: true);
            _warned = false;
            _log.LogInformation("Connected to the timer program at {Host}:{Port}.", Host, Port);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            _nextTry = DateTime.UtcNow.AddSeconds(RetrySeconds);
            if (!_warned) _log.LogInformation("No timer program at {Host}:{Port}; trying again quietly.", Host, Port);
            _warned = true;
            return false;
        }
    }

    /// <summary>
    /// Connects on this thread with a bounded wait that needs nothing from the thread pool: a connect awaited with a
    /// timeout could time out while the pool was busy although the timer program had already accepted, and the
    /// run's first commands were dropped with the connection.
    /// </summary>
    private Socket? Connect()
    {
        var addresses = IPAddress.TryParse(Host, out var literal) ? [literal] : Dns.GetHostAddresses(Host);
        foreach (var address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, Blocking = false };
            try
            {
                try { socket.Connect(address, Port); }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress) { }
                if (socket.Poll(ConnectTimeoutMicroseconds, SelectMode.SelectWrite)
                    && socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is 0)
                {
                    socket.Blocking = true;
                    return socket;
                }
            }
            catch (SocketException) { }
            socket.Dispose();
        }
        return null;
    }

    private void Drop()
    {
        _stream?.Dispose();
        _stream = null;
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
