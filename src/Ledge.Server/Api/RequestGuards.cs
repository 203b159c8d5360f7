using Microsoft.AspNetCore.Http.Features;

namespace Ledge.Server;

/// <summary>What every answer carries and every request is held to before an endpoint sees it.</summary>
public static class RequestGuards
{
    /// <summary>Every body but a run's recording is a line of JSON.</summary>
    public const long SmallBody = 16 * 1024;

    public static void Use(WebApplication app) => app.Use(async (context, next) =>
    {
        // The page needs nothing but its own inline style; nothing is to be sniffed or framed.
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        // A small body over its cap is refused unread; a run's recording has its own, larger cap (checked by the endpoint).
        if (!(HttpMethods.IsPost(context.Request.Method) && context.Request.Path.Equals("/api/runs", StringComparison.Ordinal)))
        {
            if (context.Request.ContentLength > SmallBody)
            {
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                await context.Response.WriteAsJsonAsync(new ErrorBody($"the body is larger than {SmallBody} bytes"));
                return;
            }
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = SmallBody;
        }
        await next();
    });
}
