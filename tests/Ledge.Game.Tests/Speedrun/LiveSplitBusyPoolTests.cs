using System.Net;
using System.Net.Sockets;
using Ledge.Game.Tests.Replays;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>Alone in its collection: it holds every pool thread for a moment, which would slow the others.</summary>
[Collection(Alone.Name)]
public class LiveSplitBusyPoolTests
{
    [Fact]
    public void A_timer_program_reached_while_the_thread_pool_is_busy_hears_the_first_command()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string? heard = null;
        // The timer program runs on a thread of its own, so it answers while the pool cannot.
        var timer = new Thread(() =>
        {
            using var client = listener.AcceptTcpClient();
            using var reader = new StreamReader(client.GetStream());
            heard = reader.ReadLine();
        }) { IsBackground = true };
        timer.Start();

        // Never disposed: work items still queued when the test ends wait on it after it is set, and return at once.
        var release = new ManualResetEventSlim();
        ThreadPool.GetMinThreads(out int workers, out _);
        for (int i = 0; i < workers * 4; i++) ThreadPool.QueueUserWorkItem(_ => release.Wait(TimeSpan.FromSeconds(4)));
        var client = new LiveSplitClient("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, NullLogger.Instance);
        try
        {
            client.Send("starttimer");
            Assert.True(timer.Join(TimeSpan.FromSeconds(20)), "the timer program never heard a line or a close");
        }
        finally
        {
            release.Set();
            client.Dispose();
            listener.Stop();
        }
        Assert.Equal("starttimer", heard);
    }
}
