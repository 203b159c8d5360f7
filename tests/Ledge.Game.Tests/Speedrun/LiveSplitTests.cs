/*
 * Runs a scripted game against a TCP listener on loopback and compares the lines that arrive with
 * the run's own times. TimerProgram reads lines on a background task while the test drives the
 * game on its own thread; StartFullRun links the two and UntilReset hands over what was heard. The
 * close test uses a bare listener instead, since it also checks line endings and the end of the
 * connection. The last tests cover time formatting and a port with no listener.
 */
using System.Net;
using System.Net.Sockets;
using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>The timer program's server, on loopback, hears a scripted full run as its protocol has it, line by line.</summary>
public class LiveSplitTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(ContentPaths.Root, "replays", name + ".route"));

    /// <summary>A timer program's TCP server on loopback: the command lines it hears, up to "reset".</summary>
    private sealed class TimerProgram : IAsyncDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which can be read from LocalEndpoint only
        /// after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Filled by the server task and copied by the test, so both take the lock.
        /// </summary>
        private readonly List<string> _heard = new();
        private readonly Task _server;
        private LiveSplitClient? _client;

        public TimerProgram()
        {
            _listener.Start();
            _server = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var reader = new StreamReader(client.GetStream());
                // Ends at "reset" or, with a null line, when the game's side closes the
                // connection.
                while (await reader.ReadLineAsync() is { } line)
                {
                    lock (_heard) _heard.Add(line);
                    if (line == "reset") return;
                }
            });
        }

        /// <summary>Links the game to this timer and begins a full run at level 1.</summary>
        public Speedruns StartFullRun(GameFixture game)
        {
            // The client is linked before the run begins, because beginning it already sends
            // commands. The step after GoTo lets the change to level 1 happen before a route is
            // driven.
            _client = new LiveSplitClient("127.0.0.1", ((IPEndPoint)_listener.LocalEndpoint).Port, NullLogger.Instance);
            var runs = game.Host.Speedruns;
            runs.LiveSplit = _client;
            game.Step();
            runs.BeginFullRun(GameStats.Difficulty.Normal);
            game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
            game.Step();
            return runs;
        }

        public async Task<List<string>> UntilReset()
        {
            // The delay only bounds the wait. The server task also ends if the connection closes
            // early, so it is the caller's comparison of the whole list that shows "reset" came.
            Assert.True(await Task.WhenAny(_server, Task.Delay(TimeSpan.FromSeconds(20))) == _server, "the timer never heard the reset");
            lock (_heard) return new List<string>(_heard);
        }

        public ValueTask DisposeAsync()
        {
            _client?.Dispose();
            _listener.Stop();
            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task A_full_run_with_a_retry_a_split_and_a_quit_sends_the_timer_its_commands_in_order()
    {
        await using var timer = new TimerProgram();
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal).Boot();
        var runs = timer.StartFullRun(game);
        // Play a little, retry, play level 1 through, start level 2 and leave for the menu (quick Escapes).
        RouteScript.Parse("wait 3\ntap R\nwait 0.05\ntap R\nwait 0.05\ntap R\nwait 2\n").Drive(game.Host, game.Input);
        // Read after the retry, when it holds the time of the abandoned attempt; the timer must
        // have been sent this same value.
        double carried = runs.Full!.Carry;
        Route("level1_speedrun").Drive(game.Host, game.Input);
        double split = runs.Full!.Splits[1];
        // The quick Escapes leave level 2 for scene 0, which ends the run, so Full is null
        // afterwards.
        RouteScript.Parse("wait 3\n" + string.Concat(Enumerable.Repeat("tap Escape\nwait 0.05\n", 7)) + "until-scene 0\n")
            .Drive(game.Host, game.Input);
        Assert.Null(runs.Full);

        var heard = await timer.UntilReset();
        // Row by row: the run begins, the first attempt plays, the retry, the second attempt
        // plays, level 1 ends, level 2 plays, and the run is left. The game time is set before
        // "split", so the timer splits at the game's figure.
        Assert.Equal(
        [
            "starttimer", "initgametime", "pausegametime",
            "unpausegametime",
            "pausegametime", "setgametime " + LiveSplitClient.Time(carried),
            "unpausegametime",
            "setgametime " + LiveSplitClient.Time(split), "split", "pausegametime",
            "unpausegametime",
            "reset",
        ], heard);
        // The split includes the carried time, so it must be larger. The lower bound makes sure
        // the retry came after the clock had really run.
        Assert.True(split > carried && carried > 0.5);
    }

    [Fact]
    public async Task Closing_the_game_in_a_full_run_resets_the_timer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var heard = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var reader = new StreamReader(client.GetStream());
            // Returns only once the other side closes, so a finished task shows that Close ended
            // the connection as well as sending "reset".
            return await reader.ReadToEndAsync();
        });
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal).Boot();
        game.Host.Speedruns.LiveSplit = new LiveSplitClient("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, NullLogger.Instance);
        game.Step();
        game.Host.Speedruns.BeginFullRun(GameStats.Difficulty.Normal);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step(30);
        game.Host.Speedruns.Close();
        Assert.True(await Task.WhenAny(heard, Task.Delay(TimeSpan.FromSeconds(20))) == heard, "the connection was never closed");
        listener.Stop();
        // There is no "unpausegametime" because the run is closed after 30 steps, before its clock
        // starts.
        Assert.Equal("starttimer\r\ninitgametime\r\npausegametime\r\nreset\r\n", await heard);
    }

    /// <summary>
    /// 24.1498 rounds up to 24.150; 3725.5 is 3600 + 120 + 5.5, so 1:02:05.500; a negative time is
    /// sent as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00:00.000")]
    [InlineData(24.1498, "0:00:24.150")]
    [InlineData(3725.5, "1:02:05.500")]
    [InlineData(-3.0, "0:00:00.000")]
    public void Game_time_is_sent_as_hours_minutes_seconds_and_milliseconds(double seconds, string text) =>
        Assert.Equal(text, LiveSplitClient.Time(seconds));

    [Fact]
    public async Task Pausing_a_full_run_pauses_the_timers_game_time_at_the_runs_time_and_resuming_starts_it_again()
    {
        await using var timer = new TimerProgram();
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal).Boot();
        var runs = timer.StartFullRun(game);
        RouteScript.Parse("wait 3\ntap P\nwait 1\n").Drive(game.Host, game.Input);
        Assert.True(game.World.Paused);
        // Read a second after the pause, yet it must match the time sent at the pause, so the
        // total has to stand still meanwhile.
        double atPause = runs.Full!.Total;
        RouteScript.Parse("tap P\nwait 1\n" + string.Concat(Enumerable.Repeat("tap Escape\nwait 0.05\n", 7)) + "until-scene 0\n")
            .Drive(game.Host, game.Input);

        var heard = await timer.UntilReset();
        Assert.Equal(
        [
            "starttimer", "initgametime", "pausegametime",
            "unpausegametime",
            "pausegametime", "setgametime " + LiveSplitClient.Time(atPause),
            "unpausegametime",
            "reset",
        ], heard);
    }

    [Fact]
    public void Without_a_timer_program_commands_are_dropped_and_the_client_closes()
    {
        // A port nobody listens on: connecting fails quietly, and what is sent meanwhile is let go.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Starting and stopping a listener yields a port number that was free a moment ago.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var timer = new LiveSplitClient("127.0.0.1", port, NullLogger.Instance);
        // None of these calls may throw, however many pile up while connecting fails.
        for (int i = 0; i < 1000; i++) timer.Send("split");
        timer.Dispose();
        timer.Send("reset"); // after closing: ignored, no exception
    }
}
