using Ledge.Engine;
using Ledge.Game;
using Microsoft.Extensions.Options;

namespace Ledge.Server;

public sealed class ServerOptions
{
    /// <summary>A PostgreSQL connection string; empty keeps an SQLite file in <see cref="DataDir"/>.</summary>
    public string? Database { get; set; }
    public string DataDir { get; set; } = Path.Combine(StoragePaths.DataDirectory(), "server");
    /// <summary>The game's content folder; found beside the executable or up from the working folder when empty.</summary>
    public string? Content { get; set; }
    /// <summary>The largest recording accepted; a full run of the whole game at 60 frames a second fits many times over.</summary>
    public long MaxRecordingBytes { get; set; } = 8 * 1024 * 1024;
    /// <summary>Entries on each board of the page and the largest <c>top</c> a board request may ask for.</summary>
    public int MaxTop { get; set; } = 100;
}

public sealed class LimitOptions
{
    public int RequestsPerAddressPerMinute { get; set; } = 600;
    public int RegistrationsPerAddressPerHour { get; set; } = 20;
    public int RunsPerAccountPerMinute { get; set; } = 20;
    public int WritesPerAccountPerMinute { get; set; } = 60;
}

/// <summary>The services the web server and a lone worker process share.</summary>
public static class ServerSetup
{
    public const string DatabaseVariable = "LEDGE_DATABASE";

    public static void AddRecords(IServiceCollection services, IConfiguration config)
    {
        services.Configure<ServerOptions>(config);
        services.PostConfigure<ServerOptions>(o =>
        {
            if (string.IsNullOrWhiteSpace(o.Database)) o.Database = Environment.GetEnvironmentVariable(DatabaseVariable);
        });
        services.Configure<VerificationOptions>(config.GetSection("Verification"));
        services.Configure<LimitOptions>(config.GetSection("Limits"));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            return Database.Open(o.Database, o.DataDir);
        });
        services.AddSingleton<RecordsStore>();
        services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            string root = string.IsNullOrEmpty(o.Content) ? ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the game's content folder was not found (--content DIR)") : o.Content;
            var content = GameHost.LoadContent(root);
            string scratch = Path.Combine(Path.GetTempPath(), "ledge-server-" + Environment.ProcessId);
            Directory.CreateDirectory(scratch);
            return new RunVerifier(content, ContentHash.Compute(content), scratch);
        });
        services.AddSingleton<VerificationPool>();
        services.AddHostedService(sp => sp.GetRequiredService<VerificationPool>());
    }

    /// <summary>What stops a start with one line rather than a stack: a database that cannot be reached or named, no content.</summary>
    public static bool IsStartFault(Exception e) =>
        e is System.Data.Common.DbException or ArgumentException or DirectoryNotFoundException or InvalidOperationException or ContentException
            or IOException or TimeoutException;

    /// <summary>Opens the database, applies the schema and loads the content before anything listens.</summary>
    public static async Task PrepareAsync(IServiceProvider services, ILogger log)
    {
        var db = services.GetRequiredService<Database>();
        log.LogInformation("Records database: {Database}.", db.Description);
        await Migrations.ApplyAsync(db);
        var verifier = services.GetRequiredService<RunVerifier>();
        log.LogInformation("Game content {ContentHash}, {Levels} levels.", verifier.ContentHash, verifier.LevelCount);
    }
}
