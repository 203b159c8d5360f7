using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Ledge.Server;

/// <summary>Every request counts against its address; registrations against the address, runs and writes against the account.</summary>
public static class RateLimits
{
    public const string Register = "register";
    public const string Runs = "runs";
    public const string Writes = "writes";

    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<LimitOptions>>((o, limits) =>
        {
            var l = limits.Value;
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, ct) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests; try again later"), ct);
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                Window("address:" + Address(http), l.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1)));
            o.AddPolicy(Register, http => Window("register:" + Address(http), l.RegistrationsPerAddressPerHour, TimeSpan.FromHours(1)));
            o.AddPolicy(Runs, http => Window("runs:" + (Auth.ClaimedAccount(http) ?? Address(http)), l.RunsPerAccountPerMinute, TimeSpan.FromMinutes(1)));
            o.AddPolicy(Writes, http => Window("writes:" + (Auth.ClaimedAccount(http) ?? Address(http)), l.WritesPerAccountPerMinute, TimeSpan.FromMinutes(1)));
        });
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0, AutoReplenishment = true,
        });
}
