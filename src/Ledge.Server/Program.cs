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
app.Use(async (context, next) =>
{
    // The page needs nothing but its own inline style; nothing is to be sniffed or framed.
    var headers = context.Response.Headers;
    headers.XContentTypeOptions = "nosniff";
    headers.XFrameOptions = "DENY";
    headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
    headers["Referrer-Policy"] = "no-referrer";
    // Only a run's recording is large; every other body is a line of JSON, refused beyond a few kilobytes unread.
    if (!(HttpMethods.IsPost(context.Request.Method) && context.Request.Path.Equals("/api/runs", StringComparison.Ordinal)))
    {
        if (context.Request.ContentLength > SmallBody)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await context.Response.WriteAsJsonAsync(new ErrorBody($"the body is larger than {SmallBody} bytes"));
            return;
        }
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = SmallBody;
    }
    await next();
});
app.UseRateLimiter();
app.MapGet("/", BoardPage.Render);
Endpoints.Map(app);
await app.RunAsync();
return 0;

public partial class Program
{
    private const long SmallBody = 16 * 1024;
}
