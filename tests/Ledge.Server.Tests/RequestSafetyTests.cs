/*
 * Sends the server requests it must turn down and checks the status code of each, next to cases
 * just inside the limits. Tests that speak HTTP start a server of their own, so accounts and rate
 * counters begin empty and one test cannot use up another's allowance. Limits are lowered through
 * settings where the usual test values are too generous to reach. The last two tests use the store
 * and the token functions directly, without a server.
 */
using System.Net;
using System.Net.Http.Json;

namespace Ledge.Server.Tests;

/// <summary>What the server refuses, and how: names, parameters, sizes, rates. None of it depends on the database.</summary>
public sealed class RequestSafetyTests
{
    /// <summary>
    /// The length case is one character over the limit; its 24-character counterpart is among the
    /// accepted names below.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxy")] // 25
    [InlineData("tab\there")]
    [InlineData("<script>")]
    [InlineData("a&b")]
    [InlineData(" leading")]
    [InlineData("trailing ")]
    [InlineData("two  spaces")]
    [InlineData("line\nbreak")]
    [InlineData("emoji\U0001F600")]
    public async Task Names_outside_the_rules_are_refused_with_a_reason(string name)
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var response = await server.Api().RegisterRaw(name);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The status alone is not enough: the body must also carry a message for the client.
        Assert.False(string.IsNullOrEmpty((await response.Content.ReadFromJsonAsync<ErrorBody>(Api.Json))!.Error));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("abcdefghijklmnopqrstuvwx")] // 24
    [InlineData("Аня Быстрая")]
    [InlineData("x_y-z.1 2")]
    [InlineData("Zoë")]
    public void Names_inside_the_rules_are_kept(string name) => Assert.Equal(name, AccountNames.Check(name, out _));

    [Theory]
    [InlineData("kind=lap&level=1&difficulty=Normal&time=3&contentHash=H")]
    [InlineData("kind=level&level=0&difficulty=Normal&time=3&contentHash=H")]
    [InlineData("kind=level&level=12&difficulty=Normal&time=3&contentHash=H")]
    [InlineData("kind=level&level=1&difficulty=normal&time=3&contentHash=H")]
    [InlineData("kind=level&level=1&difficulty=Normal&time=-3&contentHash=H")]
    [InlineData("kind=level&level=1&difficulty=Normal&time=NaN&contentHash=H")]
    [InlineData("kind=level&level=1&difficulty=Normal&time=3&contentHash=xyz")]
    public async Task Submissions_with_bad_parameters_are_refused_before_the_body_is_read(string query)
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var api = await server.Api().Register("Ann");
        // Puts the server's real hash in place of the H, so the one bad parameter in each row is
        // the only cause for refusal. The xyz row contains no "=H" and goes out unchanged.
        var response = await api.Http.PostAsync("/api/runs?" + query.Replace("=H", "=" + await api.ContentHash()), new StringContent("ledge-input 1\n"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The same bad query without credentials gives 401 rather than 400, which shows that the
        // account is checked before the parameters.
        var unsigned = server.Api();
        Assert.Equal(HttpStatusCode.Unauthorized, (await unsigned.Http.PostAsync("/api/runs?" + query, new StringContent("x"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await api.Http.GetAsync("/api/boards/level-99?difficulty=Normal")).StatusCode);
    }

    [Fact]
    public async Task A_recording_over_the_cap_is_refused_whether_or_not_it_says_its_length()
    {
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var api = await server.Api().Register("Ann");
        string hash = await api.ContentHash();
        string url = $"/api/runs?kind=level&level=1&difficulty=Normal&time=3&contentHash={hash}";
        // One byte more than the MaxRecordingBytes that RecordsServer sets: 524,289 against
        // 524,288.
        var big = new byte[512 * 1024 + 1];
        // A byte array has a known length, so this request declares its size up front.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await api.Http.PostAsync(url, new ByteArrayContent(big))).StatusCode);
        // Chunked, no length given: reading stops at the cap.
        var chunked = new StreamContent(new MemoryStream(big));
        chunked.Headers.ContentLength = null;
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = chunked };
        request.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await api.Http.SendAsync(request)).StatusCode);
        // Neither oversized upload may leave a run behind in the queue.
        Assert.Equal(0, await server.Service<RecordsStore>().CountAsync(RunState.Queued, CancellationToken.None));
        // Every other body is small.
        var name = new StringContent("{\"name\": \"" + new string('a', 20_000) + "\"}", System.Text.Encoding.UTF8, "application/json");
        // The name is also far too long for the name rules, but the size limit answers first, with
        // 413 rather than 400.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await api.Http.PutAsync("/api/accounts/me", name)).StatusCode);
    }

    [Fact]
    public async Task Registrations_per_address_and_runs_per_account_are_rate_limited()
    {
        // Limits small enough to reach in a few requests. No verdict is read here, so the test
        // asks for no verification workers.
        await using var server = await RecordsServer.StartAsync(postgres: false, new()
        {
            ["Limits:RegistrationsPerAddressPerHour"] = "3",
            ["Limits:RunsPerAccountPerMinute"] = "2",
            ["Verification:Workers"] = "0",
        });
        var ann = await server.Api().Register("Ann");
        var bob = await server.Api().Register("Bob");
        // Third registration from the same address, which uses up the allowance of three; the next
        // one must be refused.
        await server.Api().Register("Cid");
        var refused = await server.Api().RegisterRaw("Dee");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        var run = Recorded.Speedrun(2);
        // Naming Ann's account without her token spends none of her allowance.
        var forger = server.Api();
        // 43 characters is the length of a real token, so the forged one is wrong in value and not
        // in shape.
        forger.SignIn(ann.AccountId!, new string('x', 43));
        // Three attempts are more than the allowance of two, so if they counted against Ann, her
        // own first submission below would be refused.
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await forger.SubmitRaw(run.Text, "level", 2, run.Difficulty, run.TimeText, await ann.ContentHash())).StatusCode);
        await ann.Submit(run);
        await ann.Submit(run);
        var third = await ann.SubmitRaw(run.Text, "level", 2, run.Difficulty, run.TimeText, await ann.ContentHash());
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // Ann's allowance is spent by now; Bob's submission passes because runs are counted per
        // account.
        await bob.Submit(run);
        // Reading is not a write: the board still answers.
        Assert.Equal(HttpStatusCode.OK, (await ann.Http.GetAsync("/api/boards/level-2?difficulty=Normal")).StatusCode);
    }

    [Fact]
    public async Task A_replay_over_its_CPU_budget_is_rejected_as_over_budget()
    {
        // A tenth of a millisecond of CPU time, far less than replaying a level takes.
        await using var server = await RecordsServer.StartAsync(postgres: false, new() { ["Verification:MaxCpuSeconds"] = "0.0001" });
        var api = await server.Api().Register("Ann");
        // The recording and its time are honest, so the budget is what remains to reject it.
        var verdict = await api.Verdict(await api.Submit(Recorded.Speedrun(2)));
        Assert.Equal((RunState.Rejected, RejectReason.OverBudget), (verdict.State, verdict.Reason));
    }

    [Fact]
    public async Task The_schema_is_applied_once_and_a_restart_keeps_every_account()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ledge-server-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each pass opens the same folder, applies the migrations and disposes the database,
            // as a server start and stop would.
            for (int start = 0; start < 2; start++)
            {
                using var db = Database.Open(null, dir);
                await Migrations.ApplyAsync(db);
                var store = new RecordsStore(db, TimeProvider.System);
                // The id is new on both passes, so only the name can clash. The first pass creates
                // Ann and gets true; the second gets false, which shows that her row outlived the
                // restart and the second migration.
                Assert.Equal(start == 0, await store.CreateAccountAsync(Tokens.NewAccountId(), "Ann", Tokens.Hash("t"), CancellationToken.None));
            }
        }
        finally
        {
            // Pooled connections would otherwise still hold the database file when the folder is
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Tokens_are_256_bits_and_only_their_hash_matches()
    {
        string token = Tokens.NewToken();
        // Turns the URL-safe alphabet back into standard Base64 and restores the padding: 43
        // characters plus one "=" make 44, which decode to 32 bytes, or 256 bits.
        Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.NotEqual(token, Tokens.NewToken());
        string hash = Tokens.Hash(token);
        Assert.DoesNotContain(token, hash);
        Assert.True(Tokens.Matches(token, hash));
        // Changes only the last character, and picks B when it is already A, so the altered token
        // is sure to differ from the real one.
        Assert.False(Tokens.Matches(token[..^1] + (token[^1] == 'A' ? 'B' : 'A'), hash));
    }
}
