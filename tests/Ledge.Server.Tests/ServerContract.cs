/*
 * Drives the records server over HTTP: a test starts its own server through Start, registers
 * accounts, and mostly submits recorded runs, reads their verdicts and then looks at the boards.
 * Tests about how runs are claimed set Verification:Workers to 0, so that runs stay queued until
 * the test claims them itself, starts pools made by Pool, or launches a process made by Worker.
 * Pools and processes must be stopped before the server is disposed, which is why those tests do
 * it in finally blocks. The two sealed classes at the end only choose the database.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Ledge.Server.Tests;

/// <summary>What the server does on either database: the same tests run on SQLite and on PostgreSQL.</summary>
public abstract class ServerContract
{
    /// <summary>
    /// Read by Start to decide whether the skip check applies and which database to launch.
    /// </summary>
    protected abstract bool Postgres { get; }

    protected async Task<RecordsServer> Start(Dictionary<string, string?>? settings = null)
    {
        // Skip.If throws, and SkippableFact turns that exception into a skipped result; under a
        // plain Fact the same test would be reported as failed. That is why the tests here carry
        // SkippableFact, and why this check comes before the server is started.
        if (Postgres) Skip.If(RecordsServer.PostgresAdmin is null, $"no PostgreSQL for the tests: set {RecordsServer.PostgresVariable} (bash .ci/run starts one)");
        return await RecordsServer.StartAsync(Postgres, settings);
    }

    [SkippableFact]
    public async Task Accounts_register_sign_in_rename_and_are_deleted_with_their_runs()
    {
        await using var server = await Start();
        var ann = await server.Api().Register("Ann");
        var me = await ann.Http.GetFromJsonAsync<AccountView>("/api/accounts/me", Api.Json);
        Assert.Equal(("Ann", ann.AccountId), (me!.Name, me.Id));

        // A wrong token, and a name taken in another case.
        var forged = server.Api();
        // The account id is Ann's real one, so the token alone is what has to cause the 401.
        forged.SignIn(ann.AccountId!, new string('A', 43));
        Assert.Equal(HttpStatusCode.Unauthorized, (await forged.Http.GetAsync("/api/accounts/me")).StatusCode);
        // RegisterRaw hands back the response itself, so the refusal can be asserted by its
        // status. "aNN" differs from "Ann" only in case; the rename to "ann" below checks the same
        // rule on the other path.
        Assert.Equal(HttpStatusCode.Conflict, (await server.Api().RegisterRaw("aNN")).StatusCode);

        var bob = await server.Api().Register("Bob");
        Assert.Equal(HttpStatusCode.Conflict, (await bob.Http.PutAsJsonAsync("/api/accounts/me", new { name = "ann" })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ann.Http.PutAsJsonAsync("/api/accounts/me", new { name = "Ann the Quick" })).StatusCode);

        var run = Recorded.Speedrun(2);
        Assert.Equal(RunState.Verified, (await ann.Verdict(await ann.Submit(run))).State);
        Assert.Equal("Ann the Quick", Assert.Single((await ann.Board("level-2", run.Difficulty)).Entries).Name);

        // The deletion comes after the run was seen on the board, so the empty board that follows
        // shows that the run went with its account. Bob reads that board because Ann's credentials
        // no longer work.
        Assert.Equal(HttpStatusCode.NoContent, (await ann.Http.DeleteAsync("/api/accounts/me")).StatusCode);
        Assert.Empty((await bob.Board("level-2", run.Difficulty)).Entries);
        Assert.Equal(HttpStatusCode.Unauthorized, (await ann.Http.GetAsync("/api/accounts/me")).StatusCode);
        // The name is free again.
        await server.Api().Register("ANN");
    }

    [SkippableFact]
    public async Task A_verified_run_enters_its_board_with_rank_time_date_and_its_recording_and_each_account_counts_once()
    {
        await using var server = await Start();
        var ann = await server.Api().Register("Ann");
        var bob = await server.Api().Register("Bob");
        var run = Recorded.Speedrun(2);
        long first = await ann.Submit(run);
        var verdict = await ann.Verdict(first);
        Assert.True(verdict.State == RunState.Verified, verdict.Detail);
        // The claimed time is narrowed to float, the type of run.Time, and must then match
        // exactly, without a tolerance.
        Assert.Equal(run.Time, (float)verdict.ClaimedTime);
        // Sending the same run again is accepted and verified as well. The board must still show a
        // single entry, and that entry must carry the first id: an equal time does not displace
        // the earlier run.
        Assert.Equal(RunState.Verified, (await ann.Verdict(await ann.Submit(run))).State);

        var board = await bob.Board("level-2", run.Difficulty);
        var entry = Assert.Single(board.Entries);
        Assert.Equal((1, "Ann", first), (entry.Rank, entry.Name, entry.Run));
        Assert.Equal(run.Time, (float)entry.Time);
        Assert.True(DateTimeOffset.UtcNow - entry.Date < TimeSpan.FromMinutes(5));
        // Own describes the account that asks. Bob has no run here, so it is null for him, while
        // Ann gets her rank and run id from the same board below.
        Assert.Null(board.Own);
        // Bob is not the owner, yet he can fetch the recording, and it must come back as exactly
        // the text that was submitted.
        Assert.Equal(run.Text, await bob.Http.GetStringAsync(entry.Recording));

        var own = (await ann.Board("level-2", run.Difficulty)).Own;
        Assert.Equal((1, first), (own!.Rank, own.Run));
        // Other boards stay empty: another difficulty, another level, the all-levels board.
        Assert.Empty((await bob.Board("level-2", "Hardcore")).Entries);
        Assert.Empty((await bob.Board("level-3", run.Difficulty)).Entries);
        Assert.Empty((await bob.Board("all-levels", run.Difficulty)).Entries);
    }

    [SkippableFact]
    public async Task Runs_that_do_not_replay_to_their_claim_are_rejected_with_their_reason_and_stay_off_the_board()
    {
        await using var server = await Start();
        var api = await server.Api().Register("Mallory");
        var run = Recorded.Speedrun(2);
        // The next representable float above the real time, so the claim is wrong by the smallest
        // possible step. "R" keeps every digit needed to read the same float back, and the
        // invariant culture keeps the decimal point; rounding here could turn the claim into the
        // true time.
        string later = MathF.BitIncrement(run.Time).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // Adds 20001 frames of about 1/60 second, roughly 333 seconds of play, just before the end
        // marker. The frame count in the header is raised by the same 20001 so that the two still
        // agree and the run is refused for its length, not as malformed.
        string padded = run.Text.Replace("\nend\n", "\n" + string.Concat(Enumerable.Repeat("0.016666668\n", 20001)) + "end\n")
            .Replace($"frames {run.FrameCount}\n", $"frames {run.FrameCount + 20001}\n");
        // The awaits inside the initializer run in order, so all the runs are submitted before the
        // first verdict is read.
        var cases = new (string Reason, long Id)[]
        {
            (RejectReason.TimeMismatch, await api.Submit(run, time: later)),
            (RejectReason.DidNotFinish, await api.Submit(run, text: run.CutTo(run.FrameCount / 2))),
            // A level's run offered as a full run: level 1 is finished, level 2 never is.
            (RejectReason.DidNotFinish, await api.Submit(Recorded.Speedrun(1), kind: "full")),
            (RejectReason.OtherContent, await api.Submit(run, hash: new string('0', 64))),
            (RejectReason.Malformed, await api.Submit(run, text: "ledge-input 1\nseed x\n")),
            (RejectReason.Malformed, await api.Submit(run, text: run.Text.Replace("difficulty Normal", "difficulty Hardcore"))),
            (RejectReason.OverBudget, await api.Submit(run, text: padded)),
        };
        foreach (var (reason, id) in cases)
        {
            var verdict = await api.Verdict(id);
            // State and reason share one assertion so that a failure names the run, what it got,
            // the server's detail and the expected reason.
            Assert.True(verdict.State == RunState.Rejected && verdict.Reason == reason, $"run {id}: {verdict.State} {verdict.Reason} ({verdict.Detail}), expected {reason}");
            Assert.False(string.IsNullOrEmpty(verdict.Detail));
            Assert.Null(verdict.Recording);
            Assert.Equal(HttpStatusCode.NotFound, (await api.Http.GetAsync($"/api/runs/{id}/recording")).StatusCode);
        }
        // Checked only after every verdict has arrived; earlier, an empty board could just mean
        // that runs were still waiting. The all-levels board is included because one case was
        // submitted as a full run.
        Assert.Empty((await api.Board("level-2", run.Difficulty)).Entries);
        Assert.Empty((await api.Board("all-levels", run.Difficulty)).Entries);
    }

    [SkippableFact]
    public async Task A_run_whose_worker_died_mid_verification_is_taken_again_once_its_lease_runs_out()
    {
        // With no workers of its own the server leaves the run queued, so the claim made by hand
        // below is sure to get it.
        await using var server = await Start(new() { ["Verification:Workers"] = "0" });
        var api = await server.Api().Register("Ann");
        long id = await api.Submit(Recorded.Speedrun(2));
        var store = server.Service<RecordsStore>();
        // A worker takes the run and dies: no heartbeat, no verdict.
        var taken = await store.ClaimAsync("dead-worker", TimeSpan.FromSeconds(1), CancellationToken.None);
        Assert.Equal(id, taken!.Id);
        Assert.Equal(RunState.Verifying, (await api.Run(id)).State);

        using var pool = Pool(server, workers: 1);
        await pool.StartAsync(CancellationToken.None);
        try
        {
            Assert.Equal(RunState.Verified, (await api.Verdict(id)).State);
            // Each claim counts as an attempt: one by "dead-worker", whose one-second lease ran
            // out, and one by the pool, which makes 2.
            Assert.Equal(2, (await store.RunAsync(id, CancellationToken.None))!.Attempts);
        }
        finally { await pool.StopAsync(CancellationToken.None); }
    }

    [SkippableFact]
    public async Task Two_worker_pools_on_one_queue_never_verify_one_run_twice()
    {
        await using var server = await Start(new() { ["Verification:Workers"] = "0" });
        var api = await server.Api().Register("Ann");
        var runs = new[] { Recorded.Speedrun(2), Recorded.Speedrun(7) };
        var ids = new List<long>();
        // Alternates the two recordings, five of each, and fills the queue before either pool
        // starts, so both compete for the same ten runs.
        for (int i = 0; i < 10; i++) ids.Add(await api.Submit(runs[i % 2]));
        using var a = Pool(server, workers: 3);
        using var b = Pool(server, workers: 3);
        await Task.WhenAll(a.StartAsync(CancellationToken.None), b.StartAsync(CancellationToken.None));
        try
        {
            foreach (var id in ids) Assert.Equal(RunState.Verified, (await api.Verdict(id)).State);
            var store = server.Service<RecordsStore>();
            foreach (var id in ids) Assert.Equal(1, (await store.RunAsync(id, CancellationToken.None))!.Attempts);
            // Attempts shows that no run was claimed twice; this sum shows that the pools together
            // gave ten verdicts for ten runs, however they shared them.
            Assert.Equal(ids.Count, a.Verdicts + b.Verdicts);
        }
        finally { await Task.WhenAll(a.StopAsync(CancellationToken.None), b.StopAsync(CancellationToken.None)); }
    }

    [SkippableFact]
    public async Task Two_web_nodes_on_one_database_serve_the_same_accounts_runs_and_boards()
    {
        await using var a = await Start(new() { ["Verification:Workers"] = "1" });
        // This node has no workers, so a run submitted through it can only be verified by the
        // worker of the first node, by way of the shared database. Being declared second, it is
        // also disposed first.
        await using var b = await RecordsServer.StartAsync(Postgres, new() { ["Verification:Workers"] = "0" }, sameDatabaseAs: a);
        var ann = await a.Api().Register("Ann");
        var onB = b.Api();
        onB.SignIn(ann.AccountId!, ann.Token!);
        Assert.Equal(HttpStatusCode.OK, (await onB.Http.GetAsync("/api/accounts/me")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await b.Api().RegisterRaw("ann")).StatusCode);
        var run = Recorded.Speedrun(2);
        long id = await onB.Submit(run);
        Assert.Equal(RunState.Verified, (await onB.Verdict(id)).State);
        Assert.Equal("Ann", Assert.Single((await ann.Board("level-2", run.Difficulty)).Entries).Name);
    }

    [SkippableFact]
    public async Task Achievement_progress_is_kept_per_account_and_never_goes_back()
    {
        await using var server = await Start();
        var ann = await server.Api().Register("Ann");
        var bob = await server.Api().Register("Bob");
        Assert.Equal(HttpStatusCode.OK, (await ann.Http.PutAsJsonAsync("/api/achievements/ledge.achievement.deceived", new { progress = 100.0 })).StatusCode);
        // A lower value after 100; the list read next must still say 100.
        await ann.Http.PutAsJsonAsync("/api/achievements/ledge.achievement.deceived", new { progress = 40.0 });
        var list = await ann.Http.GetFromJsonAsync<List<AchievementView>>("/api/achievements", Api.Json);
        Assert.Equal(100.0, Assert.Single(list!).Progress);
        Assert.Empty((await bob.Http.GetFromJsonAsync<List<AchievementView>>("/api/achievements", Api.Json))!);
        Assert.Equal(HttpStatusCode.BadRequest, (await ann.Http.PutAsJsonAsync("/api/achievements/x", new { progress = 101.0 })).StatusCode);
    }

    [SkippableFact]
    public async Task A_separate_worker_process_verifies_the_queue_and_a_killed_one_leaves_its_run_to_the_next()
    {
        await using var server = await Start(new() { ["Verification:Workers"] = "0" });
        var api = await server.Api().Register("Ann");
        var run = Recorded.Speedrun(9);
        long id = await api.Submit(run);
        var store = server.Service<RecordsStore>();
        using (var first = Worker(server))
        {
            // Killed as soon as it holds the run (or, on a fast machine, after it gave its verdict).
            var until = DateTime.UtcNow.AddSeconds(60);
            while ((await api.Run(id)).State == RunState.Queued && DateTime.UtcNow < until && !first.HasExited) await Task.Delay(10);
            // Waiting for the exit makes sure the first worker is gone before the second starts,
            // so the two never run side by side.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
        }
        using var second = Worker(server);
        try
        {
            var verdict = await api.Verdict(id, seconds: 180);
            Assert.True(verdict.State == RunState.Verified, verdict.Detail);
            long next = await api.Submit(Recorded.Speedrun(2));
            Assert.Equal(RunState.Verified, (await api.Verdict(next, seconds: 180)).State);
            // 1 if the first worker finished before it was killed or never claimed the run, 2 if
            // it died holding the run and the second took over after the lease.
            Assert.InRange((await store.RunAsync(id, CancellationToken.None))!.Attempts, 1, 2);
        }
        finally
        {
            // Disposing a Process only releases the handle, so without the kill the worker would
            // go on running after the test.
            second.Kill(entireProcessTree: true);
            await second.WaitForExitAsync();
        }
    }

    /// <summary>"ledge-server worker" as its own process on the server's database, with a short lease.</summary>
    private static System.Diagnostics.Process Worker(RecordsServer server)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each element as one argument, so paths and the connection string
        // need no quoting. The two-second lease lets a killed worker's run be taken again soon.
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "ledge-server.dll"), "worker",
                     "--database", server.ConnectionString ?? "", "--data-dir", server.DataDir, "--content", RecordsServer.ContentRoot,
                     "--workers", "1", "--Verification:LeaseSeconds", "2", "--Verification:PollSeconds", "0.1" })
            start.ArgumentList.Add(a);
        var process = System.Diagnostics.Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both redirected streams must be read even though the handlers discard the text: once a
        // pipe's buffer is full, the child would block on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Built on the server's own store and verifier, so it works the same queue as the server. The
    /// caller starts, stops and disposes it.
    /// </summary>
    private static VerificationPool Pool(RecordsServer server, int workers) => new(server.Service<RecordsStore>(), server.Service<RunVerifier>(),
        Options.Create(new VerificationOptions { Workers = workers, PollSeconds = 0.05, LeaseSeconds = 5 }), NullLogger<VerificationPool>.Instance);
}

/// <summary>
/// xUnit does not run an abstract class, so the inherited tests run once for each concrete
/// subclass.
/// </summary>
public sealed class SqliteServerTests : ServerContract
{
    protected override bool Postgres => false;
}

public sealed class PostgresServerTests : ServerContract
{
    protected override bool Postgres => true;
}
