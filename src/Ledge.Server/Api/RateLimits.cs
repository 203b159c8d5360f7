/*
 * Limits request rates with fixed windows at two points. The ASP.NET Core limiter counts by remote
 * address before an endpoint runs, with a global limit and a named one for registration.
 * AccountLimits is a singleton that code calls once it knows the account, and its answer is a
 * plain bool. Both build their windows through the same helper and take their numbers from
 * LimitOptions.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Ledge.Server;

/// <summary>
/// Every request counts against its address, and registrations against the address too (ASP.NET Core's limiter, before
/// the endpoint). Runs and other writes count against the signed-in account, checked once the token has been (so
/// nobody can spend another account's allowance by naming it).
/// </summary>
public static class RateLimits
{
    public const string Register = "register";

    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<AccountLimits>();
        // Registers the limiter's services only; the options are filled in below, where
        // LimitOptions can be injected.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<LimitOptions>>((o, limits) =>
        {
            var l = limits.Value;
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, ct) =>
            {
                // Rounds up to whole seconds, so 12.3 becomes 13 and a client that obeys does not
                // return before the window turns.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests; try again later"), ct);
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                Window("address:" + Address(http), l.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1)));
            // Applies only to endpoints that ask for this policy, and on top of the global limit.
            o.AddPolicy(Register, http => Window("register:" + Address(http), l.RegistrationsPerAddressPerHour, TimeSpan.FromHours(1)));
        });
    }

    /// <summary>
    /// Connections without a remote IP address share the one "local" allowance.
    /// </summary>
    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "local";

    /// <summary>
    /// A setting of 0 or less becomes 1, because the limiter rejects a non-positive permit count.
    /// With no queue, a request over the limit is refused at once.
    /// </summary>
    internal static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0, AutoReplenishment = true,
        });
}

/// <summary>Allowances per account: runs submitted, and other writes (renames, deletions, achievement reports).</summary>
public sealed class AccountLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _runs;
    private readonly PartitionedRateLimiter<string> _writes;

    public AccountLimits(IOptions<LimitOptions> options)
    {
        var l = options.Value;
        _runs = PartitionedRateLimiter.Create<string, string>(id => RateLimits.Window(id, l.RunsPerAccountPerMinute, TimeSpan.FromMinutes(1)));
        _writes = PartitionedRateLimiter.Create<string, string>(id => RateLimits.Window(id, l.WritesPerAccountPerMinute, TimeSpan.FromMinutes(1)));
    }

    public bool Run(string account) => Take(_runs, account);
    public bool Write(string account) => Take(_writes, account);

    private static bool Take(PartitionedRateLimiter<string> limiter, string account)
    {
        // Disposing the lease does not give the permit back; a fixed window refills only when its
        // time is up.
        using var lease = limiter.AttemptAcquire(account);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _runs.Dispose();
        _writes.Dispose();
    }
}
