/*
 * Builds a generic host from the command line, prepares the records services, then runs until the
 * host is stopped. Preparation comes first because hosted services start only in RunAsync. A
 * recognised start fault gives exit code 1, while other exceptions propagate.
 */
namespace Ledge.Server;

/// <summary>A verification-only process: no web server, the same queue, lease and verdicts as the web node's workers.</summary>
public static class WorkerMain
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = Host.CreateApplicationBuilder();
        // Added after the default sources, so a switch overrides them.
        builder.Configuration.AddCommandLine(args, CommandLine.Switches);
        CommandLine.Logs(builder.Logging, builder.Configuration);
        ServerSetup.AddRecords(builder.Services, builder.Configuration);
        using var host = builder.Build();
        var log = host.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Worker");
        try { await ServerSetup.PrepareAsync(host.Services, log); }
        catch (Exception e) when (ServerSetup.IsStartFault(e))
        {
            log.LogError("The worker cannot start: {Message}", e.Message);
            return 1;
        }
        await host.RunAsync();
        return 0;
    }
}
