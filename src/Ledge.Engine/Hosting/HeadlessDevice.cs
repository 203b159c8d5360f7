namespace Ledge.Engine;

/// <summary>
/// A device with no network and nothing to open: what tests, replays and the benchmark run on.
/// Every answer can be set, and what the game asked of it is kept for reading.
/// </summary>
public sealed class HeadlessDevice : IDevice
{
    /// <inheritdoc/>
    public string ApplicationVersion { get; set; } = "0.0.0";
    /// <inheritdoc/>
    public string SystemLanguage { get; set; } = "English";
    /// <inheritdoc/>
    public bool NetworkReachable { get; set; }
    /// <summary>The clock; fixed unless a test moves it, so a run does not depend on the day it runs.</summary>
    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0);

    /// <summary>Addresses the game opened, in order (unsafe ones are refused and not kept).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public void OpenUrl(string url)
    {
        if (WebAddress.IsSafe(url)) OpenedUrls.Add(url);
    }

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;
}
