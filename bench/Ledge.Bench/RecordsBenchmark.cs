/*
 * Measures run verification in-process first, then board reads over HTTP against a child server
 * process. The claimed time of a shipped recording is found by replaying it once, and that claim
 * feeds both halves. The board half fills the board before timing: it waits for the server,
 * registers accounts, submits one run for each and polls until they are verified. Only then do
 * readers and submitters run side by side. The server keeps its data under a scratch directory, so
 * it has to exit before that directory is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Ledge.Engine;
using Ledge.Game;
using Ledge.Server;

namespace Ledge.Bench;

/// <summary>
/// The records server: how fast a run is verified (replayed headless) on one core, and how fast boards are read
/// while runs keep arriving, over loopback against a real server process on SQLite, and on PostgreSQL when
/// LEDGE_BENCH_POSTGRES holds a connection string. Every load is bounded in requests and in time.
/// </summary>
public static class RecordsBenchmark
{
    /// <summary>
    /// Each submitter posts with the token at its own index, so Submitters must not exceed
    /// Accounts.
    /// </summary>
    private const int Readers = 16, Submitters = 2, Accounts = 40;
    private static readonly TimeSpan LoadTime = TimeSpan.FromSeconds(10);
    /// <summary>
    /// A cap shared by the readers together, not one for each; whichever of this and LoadTime is
    /// reached first ends the reading.
    /// </summary>
    private const int MaxReads = 40_000;

    public static async Task Run(TextWriter output)
    {
        string root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content");
        var content = GameHost.LoadContent(root);
        string scratch = Directory.CreateTempSubdirectory("ledge-bench-records-").FullName;
        try
        {
            // The hash computed here travels with each run, both into the local verifier and into
            // the query string of a submission.
            var verifier = new RunVerifier(content, ContentHash.Compute(content), scratch);
            Verification(output, verifier, root);
            await Boards(output, verifier, root, scratch, null);
            if (Environment.GetEnvironmentVariable("LEDGE_BENCH_POSTGRES") is { Length: > 0 } pg) await Boards(output, verifier, root, scratch, pg);
            else output.WriteLine("board reads on PostgreSQL: skipped (set LEDGE_BENCH_POSTGRES to a connection string)");
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    /// <summary>The claim a shipped speedrun recording makes: the clock its replay finishes with.</summary>
    private static QueuedRun Claimed(RunVerifier verifier, int level, string root)
    {
        string text = File.ReadAllText(Path.Combine(root, "replays", $"level{level}_speedrun.rec"));
        // The claim of 0.001 s is a placeholder: only Time is taken from the result, and Verified
        // is not looked at. A replay that yields no time throws, with the verifier's reason.
        var probe = new QueuedRun(0, RunKind.Level, level, "Normal", 0.001, verifier.ContentHash, text, 1);
        var result = verifier.Verify(probe, VerificationBudget.Default, CancellationToken.None);
        return probe with { ClaimedTime = result.Time ?? throw new InvalidOperationException($"level {level}: {result.Reason} {result.Detail}") };
    }

    private static void Verification(TextWriter output, RunVerifier verifier, string root)
    {
        var runs = new QueuedRun[verifier.LevelCount];
        // Levels count from 1 and the array from 0, so runs[0] holds level 1.
        for (int i = 0; i < runs.Length; i++) runs[i] = Claimed(verifier, i + 1, root);
        // Level 1's run is the ~30 s one.
        var one = runs[0];
        // Untimed passes, so that JIT compilation weighs less on the timed ones.
        for (int i = 0; i < 3; i++) verifier.Verify(one, VerificationBudget.Default, CancellationToken.None);
        const int repeats = 10;
        long frames = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < repeats; i++)
        {
            var r = verifier.Verify(one, VerificationBudget.Default, CancellationToken.None);
            // A failed verification may stop early and would look fast, so it aborts the benchmark
            // instead of entering the average.
            if (!r.Verified) throw new InvalidOperationException(r.Detail);
            frames += r.Frames;
        }
        // Seconds per run; its inverse is the rate. Ten repeats in 2 s give 0.2 s each, printed as
        // 200 ms and 5.0 runs/s.
        double each = sw.Elapsed.TotalSeconds / repeats;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verify level 1 speedrun ({one.ClaimedTime:0.00} s of play, {frames / repeats} frames): {each * 1000:0} ms = {1 / each:0.0} runs/s per core, {frames / sw.Elapsed.TotalSeconds:0} frames/s"));
        sw.Restart();
        long allFrames = 0;
        double played = 0;
        foreach (var run in runs)
        {
            var r = verifier.Verify(run, VerificationBudget.Default, CancellationToken.None);
            if (!r.Verified) throw new InvalidOperationException(r.Detail);
            allFrames += r.Frames;
            played += run.ClaimedTime;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verify all {runs.Length} level speedruns in a row ({played:0} s of play, {allFrames} frames; a full run's worth): {sw.Elapsed.TotalSeconds:0.00} s = {1 / sw.Elapsed.TotalSeconds:0.00} per s per core"));
    }

    /// <summary>
    /// Runs the same load on either database: a null connection string means SQLite, and also picks
    /// the data folder and the label in the report.
    /// </summary>
    private static async Task Boards(TextWriter output, RunVerifier verifier, string root, string scratch, string? postgres)
    {
        int port = FreePort();
        string data = Path.Combine(scratch, postgres is null ? "sqlite" : "pg");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // All requests come from one loopback address and two accounts submit repeatedly, so the
        // server's rate limits are raised far above the load; otherwise refusals would end the
        // run.
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "ledge-server.dll"), "--urls", $"http://127.0.0.1:{port}",
                     "--data-dir", data, "--content", root, "--database", postgres ?? "", "--workers", "2",
                     "--Limits:RequestsPerAddressPerMinute", "10000000", "--Limits:RegistrationsPerAddressPerHour", "100000",
                     "--Limits:RunsPerAccountPerMinute", "100000", "--Logging:LogLevel:Default", "Warning" })
            start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        // Both redirected streams are drained and discarded, because a child process blocks once
        // an unread pipe fills up.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            await Ready(http);
            var run = Claimed(verifier, 2, root);
            // "R" writes digits that parse back to the same float, and the invariant culture keeps
            // the decimal point a dot in the query string.
            string time = ((float)run.ClaimedTime).ToString("R", CultureInfo.InvariantCulture);
            var tokens = new List<string>();
            for (int i = 0; i < Accounts; i++)
            {
                var created = await (await http.PostAsJsonAsync("api/accounts", new { name = "Bench " + i.ToString(CultureInfo.InvariantCulture) })).Content.ReadFromJsonAsync<AccountCreated>(WebJson.Options);
                // The bearer token is the account's id and its secret joined by a dot.
                tokens.Add(created!.Id + "." + created.Token);
            }
            var ids = new List<long>();
            foreach (var t in tokens) ids.Add(await Submit(http, t, run, time));
            // Submitting only queues a run, so this wait keeps the initial verification work out
            // of the timed phase.
            await Verified(http, ids);

            var latencies = new List<double>[Readers];
            int reads = 0, submitted = 0;
            var until = DateTime.UtcNow + LoadTime;
            var tasks = new List<Task>();
            for (int r = 0; r < Readers; r++)
            {
                // Each reader appends to a list of its own, so no lock is needed; the lists are
                // merged once the tasks have finished.
                var mine = latencies[r] = new List<double>();
                tasks.Add(Task.Run(async () =>
                {
                    // The deadline is checked between requests, so one already under way is still
                    // completed and counted. The increment claims a read before it is made, which
                    // keeps the total within MaxReads across readers.
                    while (DateTime.UtcNow < until && Interlocked.Increment(ref reads) <= MaxReads)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        using var response = await http.GetAsync("api/boards/level-2?difficulty=Normal&top=10");
                        response.EnsureSuccessStatusCode();
                        // The body is read before the clock is, so a latency covers the whole
                        // response and not just its headers.
                        await response.Content.ReadAsByteArrayAsync();
                        mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }));
            }
            for (int s = 0; s < Submitters; s++)
            {
                // The lambda needs a copy, since a `for` variable is shared by all iterations:
                // without it both tasks could see s after the loop, as 2, and post for the same
                // account.
                int who = s;
                tasks.Add(Task.Run(async () =>
                {
                    while (DateTime.UtcNow < until)
                    {
                        await Submit(http, tokens[who], run, time);
                        Interlocked.Increment(ref submitted);
                        // The pause follows each submission, so 4 runs/s is an upper bound: at
                        // most about 40 per submitter in 10 s.
                        await Task.Delay(250);
                    }
                }));
            }
            var sw = Stopwatch.StartNew();
            await Task.WhenAll(tasks);
            // Percentile indexes straight into this array and relies on the ascending order.
            var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board reads on {(postgres is null ? "SQLite" : "PostgreSQL")} ({Readers} readers, {Submitters} submitters at 4 runs/s each, {Accounts} accounts on the board): {all.Length} reads in {sw.Elapsed.TotalSeconds:0.0} s = {all.Length / sw.Elapsed.TotalSeconds:0} reads/s, p50 {Percentile(all, 0.5):0.00} ms, p99 {Percentile(all, 0.99):0.00} ms; {submitted} runs submitted meanwhile"));
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            // Kill does not wait for the exit; Run deletes the folder holding the server's data
            // after this, so the process must be gone first.
            await server.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Succeeds only on 202 Accepted, which means queued and not yet verified; the returned id is
    /// what Verified polls.
    /// </summary>
    private static async Task<long> Submit(HttpClient http, string token, QueuedRun run, string time)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"api/runs?kind=level&level={run.Level}&difficulty={run.Difficulty}&time={time}&contentHash={run.ContentHash}")
        {
            Content = new StringContent(run.Recording),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"submit: {(int)response.StatusCode}");
        return (await response.Content.ReadFromJsonAsync<RunAccepted>(WebJson.Options))!.Id;
    }

    private static async Task Verified(HttpClient http, List<long> ids)
    {
        // One deadline covers the whole list. The ids are polled in turn, which costs nothing
        // extra as all of them must finish; any state but Verified keeps the poll going until the
        // timeout.
        var until = DateTime.UtcNow.AddMinutes(5);
        foreach (var id in ids)
            while ((await http.GetFromJsonAsync<RunView>($"api/runs/{id}", WebJson.Options))!.State != RunState.Verified)
            {
                if (DateTime.UtcNow > until) throw new TimeoutException("runs were not verified in 5 minutes");
                await Task.Delay(100);
            }
    }

    private static async Task Ready(HttpClient http)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (true)
        {
            try { if ((await http.GetAsync("health")).IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
            // A refused connection is expected until the server listens, so it is swallowed and
            // retried every 200 ms; this limit is what ends the loop if the server never answers
            // with success.
            if (DateTime.UtcNow > until) throw new TimeoutException("the server did not start");
            await Task.Delay(200);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is stopped again so that the
        // server can bind the number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Takes the element at p times the length, rounded down: of 200 values, p50 is index 100 and
    /// p99 index 198. The clamp keeps p = 1 inside the array, and no samples give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}

internal static class WebJson
{
    /// <summary>
    /// The web defaults match camelCase JSON names to the records' properties without regard to
    /// case. One shared instance lets the serializer reuse its cached type metadata.
    /// </summary>
    public static readonly System.Text.Json.JsonSerializerOptions Options = new(System.Text.Json.JsonSerializerDefaults.Web);
}
