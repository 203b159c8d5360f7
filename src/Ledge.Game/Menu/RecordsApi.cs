/*
 * Talks to the records server over HTTP and turns replies and transport failures alike into
 * ApiResult values, so callers test Ok instead of catching network exceptions. The JSON calls hand
 * Send a delegate that builds the request and the type information for the reply; Send does the
 * exchange, the parsing and the error mapping. Recording goes its own way because its reply is
 * plain text. One HttpClient, with its base address and timeout, serves all the calls until
 * Dispose. The records at the end define the JSON exchanged, through the source-generated
 * RecordsJson context.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ledge.Game;

/// <summary>An answer of the records server: the value, or the HTTP status (0: unreachable or timed out) and its error line.</summary>
public readonly record struct ApiResult<T>(T? Value, int Status, string? Error)
{
    /// <summary>
    /// Both halves matter: a 200 whose JSON body is null has a good status but no value, so it
    /// isn't Ok.
    /// </summary>
    public bool Ok => Value is not null && Status is >= 200 and < 300;
    public static ApiResult<T> Unreachable(string error) => new(default, 0, error);
}

public sealed record AccountCredentials(string Id, string Token)
{
    /// <summary>
    /// Id and token travel as one bearer value joined by a dot: id "a1" with token "xyz" gives
    /// "Bearer a1.xyz".
    /// </summary>
    public AuthenticationHeaderValue Header => new("Bearer", Id + "." + Token);
}

/// <summary>The records server's HTTP API. Every call runs off the main thread and ends within the timeout.</summary>
public sealed class RecordsApi : IDisposable
{
    private readonly HttpClient _http;

    public RecordsApi(Uri server, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        // A handler passed in stays the caller's to dispose; without one, the client creates its
        // own and disposes it with itself.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Request paths are relative and resolved against this address. If it has a path of its
        // own, that path needs a trailing slash, or its last segment is replaced by "api".
        _http.BaseAddress = server;
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public Uri Server => _http.BaseAddress!;

    public Task<ApiResult<AccountCreatedDto>> Register(string name, CancellationToken ct) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, "api/accounts") { Content = JsonContent.Create(new NameDto(name), RecordsJson.Default.NameDto) },
            RecordsJson.Default.AccountCreatedDto, ct);

    public Task<ApiResult<AccountDto>> Me(AccountCredentials account, CancellationToken ct) =>
        Send(() => Authorized(HttpMethod.Get, "api/accounts/me", account), RecordsJson.Default.AccountDto, ct);

    public Task<ApiResult<RunAcceptedDto>> Submit(AccountCredentials account, RunSubmission run, CancellationToken ct) =>
        Send(() =>
        {
            // Invariant formatting keeps the query the same on every machine: 83.45 would become
            // "83,45" under a culture with a decimal comma. "R" writes enough digits for the float
            // to be read back exactly.
            var inv = CultureInfo.InvariantCulture;
            string url = $"api/runs?kind={run.Kind}&level={run.Level.ToString(inv)}&difficulty={run.Difficulty}&time={run.Time.ToString("R", inv)}&contentHash={run.ContentHash}";
            var request = Authorized(HttpMethod.Post, url, account);
            request.Content = new StringContent(run.Recording, Encoding.UTF8, "text/plain");
            return request;
        }, RecordsJson.Default.RunAcceptedDto, ct);

    public Task<ApiResult<RunDto>> Run(long id, CancellationToken ct) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, "api/runs/" + id.ToString(CultureInfo.InvariantCulture)), RecordsJson.Default.RunDto, ct);

    public Task<ApiResult<BoardDto>> Board(AccountCredentials? account, string board, string difficulty, int top, CancellationToken ct) =>
        Send(() =>
        {
            // The board name is escaped because it forms a path segment, where a slash or question
            // mark would change the route. With no account the same request goes out without an
            // Authorization header.
            string url = $"api/boards/{Uri.EscapeDataString(board)}?difficulty={difficulty}&top={top.ToString(CultureInfo.InvariantCulture)}";
            return account is null ? new HttpRequestMessage(HttpMethod.Get, url) : Authorized(HttpMethod.Get, url, account);
        }, RecordsJson.Default.BoardDto, ct);

    public Task<ApiResult<AchievementDto>> Progress(AccountCredentials account, string achievement, double progress, CancellationToken ct) =>
        Send(() =>
        {
            var request = Authorized(HttpMethod.Put, "api/achievements/" + Uri.EscapeDataString(achievement), account);
            request.Content = JsonContent.Create(new ProgressDto(progress), RecordsJson.Default.ProgressDto);
            return request;
        }, RecordsJson.Default.AchievementDto, ct);

    /// <summary>A verified run's recording as text.</summary>
    public async Task<ApiResult<string>> Recording(long run, CancellationToken ct)
    {
        try
        {
            // Send isn't used here because it parses success bodies as JSON. Failures still take
            // the same shape: the HTTP status with its reason phrase, or status 0 when the
            // exchange itself failed.
            using var response = await _http.GetAsync($"api/runs/{run.ToString(CultureInfo.InvariantCulture)}/recording", ct);
            if (!response.IsSuccessStatusCode) return new(null, (int)response.StatusCode, response.ReasonPhrase);
            return new(await response.Content.ReadAsStringAsync(ct), (int)response.StatusCode, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return ApiResult<string>.Unreachable(e.Message); }
    }

    private static HttpRequestMessage Authorized(HttpMethod method, string url, AccountCredentials account)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Authorization = account.Header;
        return request;
    }

    /// <summary>
    /// The request is built by a delegate so that it is created, sent and disposed inside this one
    /// method; an HttpRequestMessage can't be sent twice. Exception types outside the catch filter
    /// still reach the caller.
    /// </summary>
    private async Task<ApiResult<T>> Send<T>(Func<HttpRequestMessage> make, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, CancellationToken ct)
    {
        try
        {
            using var request = make();
            using var response = await _http.SendAsync(request, ct);
            if (response.IsSuccessStatusCode)
                return new(await response.Content.ReadFromJsonAsync(type, ct), (int)response.StatusCode, null);
            string? error = null;
            // The error body is optional: if it isn't the expected JSON, the parse failure is
            // swallowed and the reason phrase stands in. A timeout or lost connection while
            // reading it isn't caught here and ends as status 0 below.
            try { error = (await response.Content.ReadFromJsonAsync(RecordsJson.Default.ErrorDto, ct))?.Error; }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
            return new(default, (int)response.StatusCode, error ?? response.ReasonPhrase);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException)
        {
            // HttpClient reports its own timeout as a TaskCanceledException too, so the caller's
            // token tells the two apart: not cancelled means the time ran out. A success reply
            // with malformed JSON also lands here, with status 0 despite the answer.
            return ApiResult<T>.Unreachable(e is TaskCanceledException && !ct.IsCancellationRequested ? "the server did not answer in time" : e.Message);
        }
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>A run to send: its board, the clock it claims and the recording that proves it.</summary>
public sealed record RunSubmission(string Kind, int Level, string Difficulty, float Time, string ContentHash, string Recording);

/// <summary>
/// Property names are the wire format: the Web defaults write Name as "name", so renaming a
/// property in these records changes the protocol. Members absent from a reply become null or 0
/// instead of failing the parse.
/// </summary>
public sealed record NameDto(string Name);
public sealed record ProgressDto(double Progress);
public sealed record ErrorDto(string? Error);
public sealed record AccountCreatedDto(string Id, string Token, string Name);
public sealed record AccountDto(string Id, string Name);
public sealed record RunAcceptedDto(long Id, string State);
public sealed record RunDto(long Id, string State, string? Reason, string? Detail);
public sealed record BoardEntryDto(int Rank, string Name, double Time, string Shown, long Run);
public sealed record StandingDto(int Rank, double Time, string Shown, long Run);
/// <summary>
/// The entry and standing records need no attribute of their own on RecordsJson, since the
/// generator reaches them through this type; a new top-level body does need one.
/// </summary>
public sealed record BoardDto(string Board, string Difficulty, List<BoardEntryDto> Entries, StandingDto? Own);
public sealed record AchievementDto(string Id, double Progress);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(NameDto))]
[JsonSerializable(typeof(ProgressDto))]
[JsonSerializable(typeof(ErrorDto))]
[JsonSerializable(typeof(AccountCreatedDto))]
[JsonSerializable(typeof(AccountDto))]
[JsonSerializable(typeof(RunAcceptedDto))]
[JsonSerializable(typeof(RunDto))]
[JsonSerializable(typeof(BoardDto))]
[JsonSerializable(typeof(AchievementDto))]
internal sealed partial class RecordsJson : JsonSerializerContext;
