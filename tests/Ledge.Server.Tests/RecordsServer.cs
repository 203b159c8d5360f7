/*
 * Gives the tests a running server, a client for it and recordings to send. StartAsync merges
 * settings, picks the database and forces the host to start; Api then wraps an HttpClient that
 * carries one account's credentials, submits runs and polls for their verdicts. Recorded replays a
 * shipped recording in the game to learn its finishing time, and keeps the result for the rest of
 * the process. Disposing a RecordsServer removes the database or folder it created, so a server
 * started with sameDatabaseAs must be done before the other one is disposed.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Ledge.Engine;
using Ledge.Game;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Ledge.Server.Tests;

/// <summary>
/// The real server in-process on a database of its own: a fresh SQLite folder, or a fresh database on the PostgreSQL
/// that LEDGE_TEST_POSTGRES names.
/// </summary>
public sealed class RecordsServer : WebApplicationFactory<Program>
{
    public const string PostgresVariable = "LEDGE_TEST_POSTGRES";
    /// <summary>
    /// The same dictionary instance that StartAsync goes on filling after construction; it is read
    /// when the host is built, so later entries still count.
    /// </summary>
    private readonly Dictionary<string, string?> _settings;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ledge-server-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only on the instance that created a PostgreSQL database, which makes that instance the
    /// one to drop it.
    /// </summary>
    private string? _postgresDatabase;

    private RecordsServer(Dictionary<string, string?> settings) { _settings = settings; }

    /// <summary>
    /// A variable that is set but empty counts as not set, so callers need to test only for null.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>Starts a server; <paramref name="postgres"/> puts it on a new PostgreSQL database.</summary>
    public static async Task<RecordsServer> StartAsync(bool postgres, Dictionary<string, string?>? settings = null, RecordsServer? sameDatabaseAs = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["Verification:Workers"] = "2",
            ["Verification:PollSeconds"] = "0.1",
            ["Verification:MaxFrames"] = "20000",
            ["MaxRecordingBytes"] = (512 * 1024).ToString(),
            ["Limits:RunsPerAccountPerMinute"] = "1000",
            ["Limits:RegistrationsPerAddressPerHour"] = "1000",
            ["Limits:RequestsPerAddressPerMinute"] = "100000",
            ["Limits:WritesPerAccountPerMinute"] = "1000",
        };
        // Caller settings replace the defaults above, but DataDir, Content and Database are
        // assigned afterwards and override anything passed for them.
        if (settings is not null) foreach (var (k, v) in settings) all[k] = v;
        var server = new RecordsServer(all);
        // Sharing takes both the folder and the connection string: with SQLite the string is empty
        // and the folder is what the two servers have in common.
        all["DataDir"] = sameDatabaseAs?._dataDir ?? server._dataDir;
        all["Content"] = ContentRoot;
        if (sameDatabaseAs is not null) all["Database"] = sameDatabaseAs.ConnectionString;
        else if (postgres) all["Database"] = await server.CreatePostgresAsync();
        else all["Database"] = "";
        _ = server.Server; // builds and starts the host now
        return server;
    }

    public static string ContentRoot => ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content");

    public string DataDir => _dataDir;

    public string? ConnectionString => _settings.GetValueOrDefault("Database");

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
    }

    public T Service<T>() where T : notnull => Services.GetRequiredService<T>();

    public Api Api() => new(CreateClient());

    private async Task<string> CreatePostgresAsync()
    {
        // A database name cannot be a command parameter, so it is put into the SQL text. It is
        // built only from a fixed prefix and 16 hex digits, 27 characters in all, which is valid
        // without quotes and within PostgreSQL's 63-byte limit.
        _postgresDatabase = "ledge_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var admin = new NpgsqlConnection(PostgresAdmin))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {_postgresDatabase}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Host and credentials stay those of the admin connection; only the database changes.
        return new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = _postgresDatabase, Pooling = true }.ToString();
    }

    public override async ValueTask DisposeAsync()
    {
        // The host stops first, so that its services let go of their connections before the
        // database and folder are removed.
        await base.DisposeAsync();
        if (_postgresDatabase is not null)
        {
            // Pooled connections stay open after they are closed in code and would count as users
            // of the database being dropped.
            NpgsqlConnection.ClearAllPools();
            try
            {
                await using var admin = new NpgsqlConnection(PostgresAdmin);
                await admin.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync();
            }
            catch (NpgsqlException) { }
        }
        // Pooled SQLite connections keep the database file open, which can block deleting it on
        // some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The catch also covers a folder that was never created, as when this server ran on
        // another's, because DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The API as a client sees it.</summary>
public sealed class Api(HttpClient http)
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    public HttpClient Http => http;
    public string? AccountId { get; private set; }
    public string? Token { get; private set; }

    /// <summary>
    /// Returns the response unchecked, for tests that expect a refusal; Register asserts success
    /// instead.
    /// </summary>
    public async Task<HttpResponseMessage> RegisterRaw(string name) => await http.PostAsJsonAsync("/api/accounts", new { name });

    /// <summary>Registers and signs this client in.</summary>
    public async Task<Api> Register(string name)
    {
        var response = await RegisterRaw(name);
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        var created = (await response.Content.ReadFromJsonAsync<AccountCreated>(Json))!;
        SignIn(created.Id, created.Token);
        return this;
    }

    public void SignIn(string id, string token)
    {
        AccountId = id;
        Token = token;
        // Set as a default header, so every later request from this client carries it; signing in
        // again replaces the previous account.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", id + "." + token);
    }

    /// <summary>
    /// Values go into the query string exactly as given, without escaping.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitRaw(string recording, string kind, int level, string difficulty, string time, string hash)
    {
        var content = new StringContent(recording);
        return await http.PostAsync($"/api/runs?kind={kind}&level={level}&difficulty={difficulty}&time={time}&contentHash={hash}", content);
    }

    /// <summary>
    /// Each optional argument replaces one part of an otherwise honest submission, so a test can
    /// falsify just the time, hash or text. It asserts 202 Accepted, so use SubmitRaw where a
    /// refusal is expected.
    /// </summary>
    public async Task<long> Submit(Recorded run, string? time = null, string? hash = null, string? text = null, string kind = "level")
    {
        var response = await SubmitRaw(text ?? run.Text, kind, run.Level, run.Difficulty, time ?? run.TimeText, hash ?? await ContentHash());
        Assert.Equal(System.Net.HttpStatusCode.Accepted, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<RunAccepted>(Json))!.Id;
    }

    private string? _hash;
    /// <summary>
    /// Asked from the server once per client and then reused.
    /// </summary>
    public async Task<string> ContentHash() => _hash ??= (await http.GetFromJsonAsync<HealthView>("/health", Json))!.ContentHash;

    public async Task<RunView> Run(long id) => (await http.GetFromJsonAsync<RunView>($"/api/runs/{id}", Json))!;

    /// <summary>The run once it has a verdict.</summary>
    public async Task<RunView> Verdict(long id, int seconds = 120)
    {
        // The deadline is checked only after a read without a verdict, so the run is fetched at
        // least once and a verdict that arrives late is still returned.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var run = await Run(id);
            if (run.State is RunState.Verified or RunState.Rejected) return run;
            if (DateTime.UtcNow > until) throw new TimeoutException($"run {id} is still {run.State}");
            await Task.Delay(100);
        }
    }

    public async Task<BoardView> Board(string board, string difficulty) =>
        (await http.GetFromJsonAsync<BoardView>($"/api/boards/{board}?difficulty={difficulty}", Json))!;
}

/// <summary>A shipped speedrun recording and the clock it finishes its level with, found by playing it here.</summary>
public sealed record Recorded(int Level, string Difficulty, string Text, float Time)
{
    /// <summary>
    /// Static and so shared by test classes that may run in parallel; read and written only under
    /// its own lock.
    /// </summary>
    private static readonly Dictionary<int, Recorded> Cache = new();
    internal static readonly Lazy<ContentStore> Content = new(() => GameHost.LoadContent(RecordsServer.ContentRoot));

    /// <summary>
    /// The round-trip format with the invariant culture lets the server parse back the same float,
    /// with a point as decimal separator whatever the machine's locale.
    /// </summary>
    public string TimeText => Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public static Recorded Speedrun(int level)
    {
        // Held during the replay too, so two tests asking for the same level play it once and the
        // second waits for the result.
        lock (Cache)
        {
            if (Cache.TryGetValue(level, out var known)) return known;
            string path = Path.Combine(RecordsServer.ContentRoot, "replays", $"level{level}_speedrun.rec");
            string text = File.ReadAllText(path);
            var recording = InputRecording.Parse(text);
            string data = Directory.CreateTempSubdirectory("ledge-server-test-run-").FullName;
            float? finished = null;
            try
            {
                Replay.RunHeadless(recording, RecordsServer.ContentRoot, data, content: Content.Value, afterFrame: h =>
                {
                    // Keeps the clock from the first frame in which the right scene is loaded and
                    // the player's clock is above zero but no longer running. A frame without a
                    // player fails the pattern and is passed over, and later frames cannot
                    // overwrite the value.
                    if (finished is null && h.World.CurrentSceneIndex == level && h.Find<Player>(Tags.Player) is { goTime: false, time: > 0 } p) finished = p.time;
                });
            }
            finally { Directory.Delete(data, recursive: true); }
            // Throws before the cache is written, so a recording that does not finish is not
            // remembered.
            var run = new Recorded(level, recording.Difficulty, text, finished ?? throw new InvalidOperationException($"level {level}'s speedrun never finishes"));
            Cache[level] = run;
            return run;
        }
    }

    /// <summary>The same run with its frames after <paramref name="keep"/> cut off.</summary>
    public string CutTo(int keep)
    {
        // Parses a fresh copy, so the cached text stays whole. With 100 frames and a keep of 30,
        // the 70 frames from index 30 on are removed; a keep above the frame count makes the count
        // negative and RemoveRange throws.
        var recording = InputRecording.Parse(Text);
        recording.Frames.RemoveRange(keep, recording.Frames.Count - keep);
        return recording.ToText();
    }

    public int FrameCount => InputRecording.Parse(Text).Frames.Count;
}
