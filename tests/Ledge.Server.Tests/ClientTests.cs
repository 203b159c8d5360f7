/*
 * Runs the game host headless with its records client wired to a test server through that server's
 * message handler, or through a handler that fails or stays silent. The host, the client and the
 * saved account share one data folder per test, which is how state passes from one start of the
 * game to the next. Client answers arrive as frames are stepped, so tests waiting for one use
 * Until, which keeps stepping the host; Eventually and EventuallyAsync only wait, for work that
 * goes on without frames.
 */
using System.Net;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Server.Tests;

/// <summary>The game's records client against the real server: sign-in through the letter grid, a finished speedrun sent and verified, a run kept while the server is away.</summary>
public sealed class ClientTests : IDisposable
{
    private static readonly Uri Address = new("http://localhost/");
    /// <summary>
    /// xUnit makes a new instance for each test case, so accounts and waiting runs don't leak from
    /// one test to another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ledge-client-test-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one; the folder is then
        // left behind.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Signing_in_asks_for_a_name_on_the_letter_grid_registers_it_and_keeps_the_account_for_the_user_only()
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var input = new HeadlessInput();
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = RecordsServer.ContentRoot, DataDirectory = _data, ConfigDirectory = _data, Input = input,
            GameServicesFactory = w => new NetworkGameServices(w, Address, server.Server.CreateHandler()),
        }, Recorded.Content.Value);
        host.Boot();
        for (int i = 0; i < 5; i++) host.Step(1 / 60f);
        var client = (NetworkGameServices)host.World.GetService<IGameServicesClient>();
        var gps = host.Find<GooglePlayServices>(Tags.GooglePlayServices)!;
        gps.ConnectingGPS();
        // The request for a name is looked for after a frame has run.
        host.Step(1 / 60f);
        Assert.True(client.AskingForName);

        // "Ann" typed, a space and "B" picked on the grid with the pad, then Enter.
        foreach (var key in new[] { Key.A, Key.N, Key.N }) Tap(host, input, k => input.SetKey(key, k), shift: key == Key.A);
        input.GamepadConnected = true;
        // North enters the space, right moves the grid's cursor and South picks the letter under
        // it, which makes "Ann B" with the typed part.
        Tap(host, input, d => input.SetButton(GamepadButton.North, d));
        Tap(host, input, d => input.SetButton(GamepadButton.DpadRight, d));
        Tap(host, input, d => input.SetButton(GamepadButton.South, d));
        Tap(host, input, d => input.SetKey(Key.Enter, d));
        // Registration is answered by the server, so frames must go on until the game has taken
        // the answer up.
        await Until(host, () => gps.active);
        Assert.False(client.AskingForName);
        Assert.Equal("Ann B", client.AccountName);

        var file = Path.Combine(_data, AccountProfile.FileName);
        // Unix file modes can't be read on Windows, so the check for owner-only access is made
        // elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Registering alone puts nobody on a board.
        Assert.DoesNotContain("Ann B", (await server.CreateClient().GetStringAsync("/api/boards/level-1?difficulty=Normal")));
        // A new AccountProfile reads the account back from the folder, and a separate client then
        // signs in with it: this shows that what was stored is what the server accepts.
        var stored = new AccountProfile(_data).Load(Address);
        Assert.NotNull(stored);
        var api = server.Api();
        api.SignIn(stored.Value.Account.Id, stored.Value.Account.Token);
        Assert.Equal(HttpStatusCode.OK, (await api.Http.GetAsync("/api/accounts/me")).StatusCode);
        client.Dispose();
    }

    [Fact]
    public async Task A_child_is_never_asked_for_a_name()
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        // The birth date has to be on disk before the host boots. Ten years before today keeps the
        // player a child whenever the test runs.
        File.WriteAllText(Path.Combine(_data, "preferences.json"),
            $"{{\"ints\": {{}}, \"floats\": {{}}, \"strings\": {{\"Version\": \"1.0.0\", \"SelectBirthTime\": \"{DateTime.Now.AddYears(-10):yyyy-MM-dd} 00:00:00\"}}}}");
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = RecordsServer.ContentRoot, DataDirectory = _data, ConfigDirectory = _data, Input = new HeadlessInput(),
            GameServicesFactory = w => new NetworkGameServices(w, Address, server.Server.CreateHandler()),
        }, Recorded.Content.Value);
        host.Boot();
        for (int i = 0; i < 5; i++) host.Step(1 / 60f);
        Assert.True(host.Find<UIMenu>(Tags.GameCanvas)!.child);
        var client = (NetworkGameServices)host.World.GetService<IGameServicesClient>();
        // Null means not answered yet, which a plain false could not be told from.
        bool? answer = null;
        client.Authenticate(ok => answer = ok);
        await Until(host, () => answer is not null);
        // The sign-in still gets an answer, a refusal, so the caller is not left waiting.
        Assert.False(answer);
        Assert.False(client.AskingForName);
        client.Dispose();
    }

    [Fact]
    public async Task A_speedrun_finished_in_the_game_is_sent_and_verified_and_one_made_offline_waits_in_the_data_folder_until_the_server_is_back()
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var account = await server.Api().Register("Runner");
        // Down from the start, so the played run can't slip through before the switch is set.
        var gate = new Gate(server.Server.CreateHandler()) { Down = true };
        // With an account saved beforehand the client has no need to ask for a name.
        new AccountProfile(_data).Save(Address, new AccountCredentials(account.AccountId!, account.Token!), "Runner");

        // Played while the server is away: the run waits on disk.
        var run = Recorded.Speedrun(2);
        var client = PlayRecording(run, gate);
        // Kept because this client is disposed before the run is sent.
        var queue = client.Queue;
        // Both are needed: the run is stored, and at least one request was really turned away.
        await Eventually(() => queue.Count == 1 && gate.Refused > 0);
        Assert.Empty((await account.Board("level-2", run.Difficulty)).Entries);
        client.Dispose();

        // A later start, the server back: it is sent and verified.
        gate.Down = false;
        // A second host on the same data folder plays the part of the next start of the game. It
        // is booted but not stepped, so sending must not depend on frames.
        var later = new GameHost(new GameHostOptions
        {
            ContentRoot = RecordsServer.ContentRoot, DataDirectory = _data, ConfigDirectory = _data, Input = new HeadlessInput(),
            GameServicesFactory = w => new NetworkGameServices(w, Address, gate),
        }, Recorded.Content.Value);
        later.Boot();
        // This queue came from the disposed client, yet its count is expected to fall as the later
        // client sends, so it has to follow the data folder.
        await Eventually(() => queue.Count == 0, seconds: 90);
        // An empty queue only means that the run was handed over. The entry shows up once the
        // server has verified it, so this is a second wait.
        var entry = await EventuallyAsync(async () => (await account.Board("level-2", run.Difficulty)).Entries.FirstOrDefault(), seconds: 90);
        Assert.Equal(("Runner", run.Time), (entry.Name, (float)entry.Time));
        ((IDisposable)later.World.GetService<IGameServicesClient>()).Dispose();
    }

    [Fact]
    public async Task The_leaderboard_screen_shows_a_board_with_the_players_rank_and_opens_the_page_in_the_browser()
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var ann = await server.Api().Register("Ann");
        var run = Recorded.Speedrun(2);
        // Waits for the server's verdict before the game starts, so the board already has its
        // entry when the screen asks for it.
        await ann.Verdict(await ann.Submit(run));
        new AccountProfile(_data).Save(Address, new AccountCredentials(ann.AccountId!, ann.Token!), "Ann");
        var input = new HeadlessInput();
        var device = new HeadlessDevice();
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = RecordsServer.ContentRoot, DataDirectory = _data, ConfigDirectory = _data, Input = input, Device = device,
            Difficulty = GameStats.Difficulty.Normal,
            GameServicesFactory = w => new NetworkGameServices(w, Address, server.Server.CreateHandler()),
        }, Recorded.Content.Value);
        host.Boot();
        host.Step(1 / 60f);
        var client = (NetworkGameServices)host.World.GetService<IGameServicesClient>();
        bool? signedIn = null;
        client.Authenticate(ok => signedIn = ok);
        await Until(host, () => signedIn is not null);
        Assert.True(signedIn);

        // Opens on the board of all levels, at the host's difficulty.
        client.ShowLeaderboard();
        var screen = client.BoardScreen;
        Assert.True(client.ShowingLeaderboard);
        Assert.Equal(("all-levels", "Normal"), (screen.BoardName, screen.DifficultyName));
        // An empty list would also be seen while loading, so the status must change before the
        // emptiness means anything.
        await Until(host, () => screen.Status != "Loading...");
        Assert.Empty(screen.Lines);
        // The board row has the focus: right goes to level 1, again to level 2.
        Tap(host, input, d => input.SetKey(Key.RightArrow, d));
        Tap(host, input, d => input.SetKey(Key.RightArrow, d));
        Assert.Equal("level-2", screen.BoardName);
        await Until(host, () => screen.Lines.Count > 0);
        Assert.Equal(("1.", "Ann", "0:14.09"), screen.Lines[0]);
        Assert.StartsWith("You: #1", screen.Own);

        // Down to the run, down to the buttons, right twice to "In browser".
        foreach (var key in new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.RightArrow, Key.Enter })
            Tap(host, input, d => input.SetKey(key, d));
        // The address carries the difficulty as a query and the board as a fragment, and it goes
        // to the headless device, which records it instead of opening a browser.
        Assert.Equal("http://localhost/?difficulty=Normal#level-2", Assert.Single(device.OpenedUrls));
        Tap(host, input, d => input.SetKey(Key.Escape, d));
        Assert.False(client.ShowingLeaderboard);
        client.Dispose();
    }

    /// <summary>
    /// Not async on purpose of the check: the same thread must step the host from start to end for
    /// the thread comparison to hold.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_is_a_failed_sign_in_answered_once_on_the_main_thread()
    {
        var input = new HeadlessInput();
        // Made-up credentials are enough, since no answer ever comes; they only keep the client
        // from asking for a name.
        new AccountProfile(_data).Save(Address, new AccountCredentials(new string('a', 32), new string('b', 43)), "Ann");
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = RecordsServer.ContentRoot, DataDirectory = _data, ConfigDirectory = _data, Input = input,
            GameServicesFactory = w => new NetworkGameServices(w, Address, new Silent(), TimeSpan.FromMilliseconds(300)),
        }, Recorded.Content.Value);
        host.Boot();
        host.Step(1 / 60f);
        var client = (NetworkGameServices)host.World.GetService<IGameServicesClient>();
        // Taken before signing in, to compare with the thread that the answer arrives on.
        int main = Environment.CurrentManagedThreadId;
        var answers = new List<(bool Ok, int Thread)>();
        client.Authenticate(ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        // Authenticate must not answer from inside the call.
        Assert.Empty(answers);
        // Stepped from this one thread, as the window does: no await hops to another.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (answers.Count == 0 && DateTime.UtcNow < until) { host.Step(1 / 60f); Thread.Sleep(10); }
        // Thirty more frames after the first answer give a second one the chance to show up and
        // fail the test.
        for (int i = 0; i < 30; i++) { host.Step(1 / 60f); Thread.Sleep(10); }
        Assert.Equal((false, main), Assert.Single(answers));
        client.Dispose();
    }

    /// <summary>Plays a shipped speedrun headless with the records client; the client, still running.</summary>
    private NetworkGameServices PlayRecording(Recorded run, HttpMessageHandler handler)
    {
        // The recording supplies both the input and the host's options; only the services factory
        // is replaced, so the run plays out as it was recorded while its result goes to the given
        // handler.
        var recording = InputRecording.Parse(run.Text);
        var input = new ReplayInput(recording);
        var options = Replay.OptionsFor(recording, RecordsServer.ContentRoot, _data, input) with
        {
            GameServicesFactory = w => new NetworkGameServices(w, Address, handler),
        };
        var host = new GameHost(options, Recorded.Content.Value);
        host.Boot();
        while (!input.Finished) host.Step(input.NextFrameSeconds);
        // The caller has to dispose the client, which may still be sending.
        return (NetworkGameServices)host.World.GetService<IGameServicesClient>();
    }

    /// <summary>
    /// Presses for one frame and releases for another, so that the next tap of the same key counts
    /// as a new press. Shift goes down before the key, so both are seen in the same frame.
    /// </summary>
    private static void Tap(GameHost host, HeadlessInput input, Action<bool> set, bool shift = false)
    {
        input.SetKey(Key.LeftShift, shift);
        set(true);
        host.Step(1 / 60f);
        set(false);
        input.SetKey(Key.LeftShift, false);
        host.Step(1 / 60f);
    }

    /// <summary>
    /// Steps the host while it waits, for results that the game takes up on its own frames. The
    /// pause of 10 ms leaves time for the server's work.
    /// </summary>
    private static async Task Until(GameHost host, Func<bool> done, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // Tested after the condition, so a condition that already holds never times out.
            if (DateTime.UtcNow > until) throw new TimeoutException();
            host.Step(1 / 60f);
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// For conditions that come true without frames; the host is left alone.
    /// </summary>
    private static async Task Eventually(Func<bool> done, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException();
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Null means not there yet, which is why T must be a reference type. The value is asked for
    /// before the deadline is checked, so there is at least one try.
    /// </summary>
    private static async Task<T> EventuallyAsync<T>(Func<Task<T?>> get, int seconds = 60) where T : class
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (await get() is { } value) return value;
            if (DateTime.UtcNow > until) throw new TimeoutException();
            await Task.Delay(100);
        }
    }

    /// <summary>A server that takes the request and never answers.</summary>
    private sealed class Silent : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Ends only by cancellation, so the client's own time limit is what gets out of it.
            await Task.Delay(Timeout.Infinite, ct);
            // Not reached, as the wait above ends by throwing; the method needs it to compile
            // without a return value.
            throw new OperationCanceledException();
        }
    }

    /// <summary>The connection to the server, with a switch that makes it unreachable.</summary>
    private sealed class Gate(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// Volatile because the test flips it while requests may be running on other threads.
        /// </summary>
        public volatile bool Down;
        /// <summary>
        /// Counts the requests turned away, so a test can tell that a send was tried and not merely
        /// put off.
        /// </summary>
        public int Refused;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (!Down) return base.SendAsync(request, ct);
            Interlocked.Increment(ref Refused);
            // The same exception type that HttpClient gives for a failed connection, so the client
            // takes its usual path for a server out of reach.
            throw new HttpRequestException("connection refused");
        }
    }
}
