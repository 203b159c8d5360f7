namespace Ledge.Engine;

/// <summary>The only addresses the game hands to a browser: absolute http or https ones.</summary>
public static class WebAddress
{
    /// <summary>True only for an absolute http or https address with a host; anything else is never opened.</summary>
    public static bool IsSafe(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}
