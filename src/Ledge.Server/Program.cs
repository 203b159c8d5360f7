using Ledge.Server;

// "ledge-server" serves the API and the page (and verifies, unless Verification:Workers is 0);
// "ledge-server worker --database ..." only verifies, taking runs from a shared PostgreSQL queue.
if (args.Length > 0 && args[0] == "worker") return await WorkerMain.RunAsync(args[1..]);

var builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddCommandLine(args, CommandLine.Switches);
builder.WebHost.ConfigureKestrel((context, kestrel) =>
{
    long cap = context.Configuration.GetValue<long?>("MaxRecordingBytes") ?? new ServerOptions().MaxRecordingBytes;
    kestrel.Limits.MaxRequestBodySize = cap + 64 * 1024;
    kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    kestrel.AddServerHeader = false;
});
// Loopback unless an address is given (--urls, ASPNETCORE_URLS).
if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls("http://127.0.0.1:5080");
CommandLine.Logs(builder.Logging, builder.Configuration);

ServerSetup.AddRecords(builder.Services, builder.Configuration);
RateLimits.Add(builder.Services);

var app = builder.Build();
try { await ServerSetup.PrepareAsync(app.Services, app.Logger); }
catch (Exception e) when (ServerSetup.IsStartFault(e))
{
    app.Logger.LogError("The server cannot start: {Message}", e.Message);
    return 1;
}
RequestGuards.Use(app);
app.UseRateLimiter();
app.MapGet("/", BoardPage.Render);
Endpoints.Map(app);
await app.RunAsync();
return 0;

public partial class Program;
