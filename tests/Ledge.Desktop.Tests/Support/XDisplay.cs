using System.Diagnostics;

namespace Ledge.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started for the test and stopped after,
/// else none, with the reason.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? _server;

    private XDisplay(string? name, Process? server, string? missing)
    {
        Name = name;
        _server = server;
        Missing = missing;
    }

    /// <summary>The display to pass as DISPLAY; null when none could be had.</summary>
    public string? Name { get; }
    /// <summary>Why there is no display.</summary>
    public string? Missing { get; }

    public static XDisplay Find()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(given)) return new XDisplay(given, null, null);
        var xvfb = OnPath("Xvfb");
        if (xvfb is null) return new XDisplay(null, null, "no X display: DISPLAY is not set and Xvfb is not on PATH");
        return StartXvfb(xvfb);
    }

    /// <summary>A display for the test, or the test skipped with the reason (written to its output too).</summary>
    public static XDisplay Require(ITestOutputHelper output)
    {
        var display = Find();
        if (display.Name is not null) return display;
        output.WriteLine("SKIPPED: " + display.Missing);
        throw new SkipException(display.Missing);
    }

    private static XDisplay StartXvfb(string xvfb)
    {
        // -displayfd lets the server take a free display number itself and tell us which one once it is ready.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start);
        if (server is null) return new XDisplay(null, null, "Xvfb did not start");
        _ = server.StandardError.ReadToEndAsync(); // keep its chatter from filling the pipe
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Stop(server);
            return new XDisplay(null, null, "Xvfb started but reported no display within 20 s");
        }
        return new XDisplay(":" + number, server, null);
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose()
    {
        if (_server is not null) Stop(_server);
    }
}
