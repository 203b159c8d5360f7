/*
 * Maps the routes to handlers that turn requests into calls on the records store and its rows into
 * JSON views. A handler acting for an account resolves it through Auth first, then, if it writes,
 * asks AccountLimits, and only then checks its input. Reading runs, recordings and boards needs no
 * account. Submit only queues a run and nudges the verification pool; the client learns the
 * outcome from the run's own address.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Ledge.Server;

/// <summary>The JSON API under /api and the health check.</summary>
public static class Endpoints
{
    /// <summary>
    /// Lowercase only, so a content hash sent in uppercase is refused.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> Hex = System.Buffers.SearchValues.Create("0123456789abcdef");

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", Health);
        var api = app.MapGroup("/api");
        // Registration has no account yet to count against, so it is limited by a route policy
        // instead of AccountLimits.
        api.MapPost("/accounts", Register).RequireRateLimiting(RateLimits.Register);
        api.MapGet("/accounts/me", Me);
        api.MapPut("/accounts/me", Rename);
        api.MapDelete("/accounts/me", Delete);
        api.MapPost("/runs", Submit);
        api.MapGet("/runs/{id:long}", Run);
        api.MapGet("/runs/{id:long}/recording", Recording);
        api.MapGet("/boards/{board}", Board);
        api.MapGet("/achievements", Achievements);
        api.MapPut("/achievements/{id}", Progress);
    }

    private static async Task<IResult> Health(RecordsStore store, RunVerifier verifier, CancellationToken ct)
    {
        try
        {
            // The count doubles as the probe that the database answers.
            int queued = await store.CountAsync(RunState.Queued, ct);
            return Results.Ok(new HealthView("ok", store.Database.IsPostgres ? "postgresql" : "sqlite", queued, verifier.ContentHash));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException)
        {
            // Queued is 0 here because the count is unknown, not because the queue is empty.
            return Results.Json(new HealthView("database unreachable", store.Database.IsPostgres ? "postgresql" : "sqlite", 0, verifier.ContentHash),
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> Register(RegisterRequest? body, RecordsStore store, ILoggerFactory logs, CancellationToken ct)
    {
        if (AccountNames.Check(body?.Name, out var problem) is not { } name) return Problems.Bad(problem);
        string id = Tokens.NewAccountId();
        string token = Tokens.NewToken();
        // A false result means the name is taken, so uniqueness is decided by the store at
        // creation. Only the hash is handed over; the token itself leaves in the answer below.
        if (!await store.CreateAccountAsync(id, name, Tokens.Hash(token), ct)) return Problems.Conflict("the name is taken");
        logs.CreateLogger("Accounts").LogInformation("Account {Account} registered.", id);
        return Results.Created("/api/accounts/me", new AccountCreated(id, token, name));
    }

    private static async Task<IResult> Me(HttpContext http, RecordsStore store)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        return Results.Ok(new AccountView(me.Id, me.Name, DateTimeOffset.FromUnixTimeMilliseconds(me.CreatedMs)));
    }

    private static async Task<IResult> Rename(HttpContext http, RenameRequest? body, RecordsStore store, AccountLimits limits, CancellationToken ct)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        // Asked before the name is checked, so requests with unusable names pass through the limit
        // too.
        if (!limits.Write(me.Id)) return Problems.TooMany();
        if (AccountNames.Check(body?.Name, out var problem) is not { } name) return Problems.Bad(problem);
        if (!await store.RenameAsync(me.Id, name, ct)) return Problems.Conflict("the name is taken");
        // Built with the new name, since the loaded account still holds the old one.
        return Results.Ok(new AccountView(me.Id, name, DateTimeOffset.FromUnixTimeMilliseconds(me.CreatedMs)));
    }

    private static async Task<IResult> Delete(HttpContext http, RecordsStore store, AccountLimits limits, ILoggerFactory logs, CancellationToken ct)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        if (!limits.Write(me.Id)) return Problems.TooMany();
        await store.DeleteAccountAsync(me.Id, ct);
        logs.CreateLogger("Accounts").LogInformation("Account {Account} deleted with its runs.", me.Id);
        return Results.NoContent();
    }

    /// <summary>
    /// POST /api/runs?kind=level&amp;level=3&amp;difficulty=Normal&amp;time=31.25&amp;contentHash=... with the recording as the body.
    /// Everything but the body is checked first, and a body over the cap is refused before it is read whole.
    /// </summary>
    private static async Task<IResult> Submit(HttpContext http, RecordsStore store, RunVerifier verifier, VerificationPool pool,
        IOptions<ServerOptions> options, AccountLimits limits, CancellationToken ct)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        if (!limits.Run(me.Id)) return Problems.TooMany();
        var q = http.Request.Query;
        string? kind = q["kind"];
        // Stays 0 for a full run, whatever "level" the query holds, which gives the same key that
        // Boards.Parse makes for the full board.
        int level = 0;
        if (kind == RunKind.Level)
        {
            if (!int.TryParse(q["level"], NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > verifier.LevelCount)
                return Problems.Bad($"level is 1 to {verifier.LevelCount}");
        }
        else if (kind != RunKind.Full) return Problems.Bad("kind is \"level\" or \"full\"");
        string? difficulty = q["difficulty"];
        if (!Boards.IsDifficulty(difficulty)) return Problems.Bad("difficulty is one of " + string.Join(", ", Boards.Difficulties));
        // Parsing accepts "NaN" and turns an overflow into infinity, so finiteness is tested apart
        // from the range. The upper bound, 1,000,000 seconds, is itself allowed.
        if (!float.TryParse(q["time"], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time <= 0f || time > 1e6f)
            return Problems.Bad("time is the run's clock in seconds, a positive number");
        string? hash = q["contentHash"];
        // The length pattern also refuses a missing hash, so the value is not null from here on.
        if (hash is not { Length: 64 } || hash.AsSpan().ContainsAnyExcept(Hex)) return Problems.Bad("contentHash is 64 lowercase hex digits");

        long cap = options.Value.MaxRecordingBytes;
        // A chunked body declares no length; the comparison with null is then false and the cap is
        // enforced while reading.
        if (http.Request.ContentLength > cap) return Problems.TooLarge(cap);
        // Aligns the web server's own body limit with the cap. This has to come before the first
        // read, after which the limit becomes read-only.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = cap;
        string? recording = await ReadCapped(http.Request.Body, cap, ct);
        if (recording is null) return Problems.TooLarge(cap);
        if (recording.Length == 0) return Problems.Bad("the body is the run's recording");

        long id = await store.SubmitAsync(me.Id, new BoardKey(kind, level, difficulty!), time, hash, recording, ct);
        // Nudged only after the submit has completed, so the run is already stored when the pool
        // looks for work.
        pool.Nudge();
        // Accepted rather than created, because the verdict is still open; the address is where
        // the client asks for it.
        return Results.Accepted($"/api/runs/{id}", new RunAccepted(id, RunState.Queued, $"/api/runs/{id}"));
    }

    /// <summary>The body as text, or null when it is longer than <paramref name="cap"/> bytes (reading stops there).</summary>
    private static async Task<string?> ReadCapped(Stream body, long cap, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n;
            // The server's own limit may trip first and throws; that case becomes the same null as
            // the check below, while other read errors pass on.
            try { n = await body.ReadAsync(chunk, ct); }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
            if (n == 0) break;
            // Tested before writing, so the buffer never holds more than the cap. With a cap of
            // 100, a body of 100 bytes passes and one of 101 gives null.
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        // GetBuffer avoids a copy but may be longer than the content, hence the explicit length.
        // Invalid UTF-8 does not throw; it becomes replacement characters.
        return new UTF8Encoding(false, false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static async Task<IResult> Run(long id, RecordsStore store, CancellationToken ct)
    {
        if (await store.RunAsync(id, ct) is not { } run) return Problems.NotFound("run");
        return Results.Ok(View(run));
    }

    /// <summary>
    /// Offers the recording's address only for a verified run, in step with Recording, which
    /// answers not found for others.
    /// </summary>
    internal static RunView View(RunStatus run) => new(run.Id, run.Kind, run.Level, run.Difficulty, run.ClaimedTime, run.State, run.Reason, run.Detail,
        DateTimeOffset.FromUnixTimeMilliseconds(run.SubmittedMs), run.FinishedMs is { } f ? DateTimeOffset.FromUnixTimeMilliseconds(f) : null,
        run.State == RunState.Verified ? $"/api/runs/{run.Id}/recording" : null);

    private static async Task<IResult> Recording(long id, RecordsStore store, CancellationToken ct)
    {
        if (await store.VerifiedRecordingAsync(id, ct) is not { } text) return Problems.NotFound("verified run");
        return Results.File(Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8", $"ledge-run-{id}.rec");
    }

    private static async Task<IResult> Board(string board, HttpContext http, RecordsStore store, RunVerifier verifier, IOptions<ServerOptions> options,
        CancellationToken ct)
    {
        var q = http.Request.Query;
        if (Boards.Parse(board, q["difficulty"], verifier.LevelCount, out var problem) is not { } key) return Problems.Bad(problem);
        int top = 10;
        // The default of 10 applies only when "top" is absent; an empty "top=" fails to parse and
        // is refused.
        if (q.ContainsKey("top") && (!int.TryParse(q["top"], NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1 || top > options.Value.MaxTop))
            return Problems.Bad($"top is 1 to {options.Value.MaxTop}");
        var entries = await store.TopAsync(key, top, ct);
        StandingView? own = null;
        // Credentials are optional here, but a header that is sent must be valid: a bad one gets
        // 401 instead of a board without the caller's standing.
        if (http.Request.Headers.Authorization.Count > 0)
        {
            if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
            // Own stays null when the account has no standing on this board.
            if (await store.StandingAsync(key, me.Id, ct) is { } s) own = new StandingView(s.Rank, s.Time, Boards.FormatTime(s.Time), s.RunId);
        }
        var views = new List<BoardEntryView>(entries.Count);
        foreach (var e in entries)
            views.Add(new BoardEntryView(e.Rank, e.Name, e.Time, Boards.FormatTime(e.Time), DateTimeOffset.FromUnixTimeMilliseconds(e.DateMs), e.RunId,
                $"/api/runs/{e.RunId}/recording"));
        // The name is rebuilt from the key, so a request for "level-03" is answered as "level-3".
        return Results.Ok(new BoardView(Boards.Name(key), key.Difficulty, views, own));
    }

    private static async Task<IResult> Achievements(HttpContext http, RecordsStore store, CancellationToken ct)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        var list = await store.AchievementsAsync(me.Id, ct);
        var views = new List<AchievementView>(list.Count);
        foreach (var a in list) views.Add(new AchievementView(a.Id, a.Progress, DateTimeOffset.FromUnixTimeMilliseconds(a.UpdatedMs)));
        return Results.Ok(views);
    }

    private static async Task<IResult> Progress(string id, HttpContext http, ProgressRequest? body, RecordsStore store, AccountLimits limits, CancellationToken ct)
    {
        if (await Auth.AccountAsync(http, store) is not { } me) return Problems.Unauthorized();
        if (!limits.Write(me.Id)) return Problems.TooMany();
        if (!IsAchievementId(id)) return Problems.Bad("an achievement id is 1 to 64 of a-z 0-9 . _ -");
        // A missing body or field fails the pattern, so it is refused rather than read as 0.
        if (body?.Progress is not { } p || !double.IsFinite(p) || p < 0 || p > 100) return Problems.Bad("progress is 0 to 100");
        // The answer carries the value the store returns, not the one sent; the time is this
        // server's clock at the answer.
        double stored = await store.ReportProgressAsync(me.Id, id, p, ct);
        return Results.Ok(new AchievementView(id, stored, DateTimeOffset.UtcNow));
    }

    /// <summary>
    /// Accepts ASCII only, so lookalike letters and uppercase are refused; lengths 1 and 64 both
    /// pass.
    /// </summary>
    private static bool IsAchievementId(string id)
    {
        if (id.Length is 0 or > 64) return false;
        foreach (char ch in id)
            if (!(char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) || ch is '.' or '_' or '-')) return false;
        return true;
    }
}
