using System.Diagnostics;

namespace Ledge.Desktop.Tests;

/// <summary>Runs the built game executable as a player would, with a time limit, and keeps what it printed.</summary>
internal static class LedgeProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(120);

    /// <summary>The game next to the tests (the project reference copies it here).</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "ledge.dll");

    /// <summary>Runs ledge; its preferences and saves go under <paramref name="home"/> when one is given.
    /// <paramref name="executable"/> runs a published build instead of the one beside the tests.</summary>
    public static Result Run(IEnumerable<string> args, string? display = null, string? home = null, TimeSpan? limit = null,
        IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        var start = StartInfo(args, display, home, environment, executable);
        start.RedirectStandardInput = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit ?? DefaultLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"ledge {string.Join(' ', args)} ran past {(limit ?? DefaultLimit).TotalSeconds} s\n{stderr.Result}");
        }
        process.WaitForExit(); // drains the output readers
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How <see cref="Run"/> starts ledge, output redirected, for a test that drives the process itself.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display = null, string? home = null,
        IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        var start = new ProcessStartInfo(executable ?? DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (executable is null) start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        if (home is not null)
        {
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return start;
    }

    internal static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
