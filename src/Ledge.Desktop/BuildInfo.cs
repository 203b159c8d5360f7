using System.Reflection;
using System.Runtime.InteropServices;

namespace Ledge.Desktop;

/// <summary>Which build this is: the version and commit the SDK stamps into the assembly, and the machine it runs on.</summary>
internal static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version property (or the release's tag), without the commit.</summary>
    public static string Version { get; } = DesktopDevice.VersionOf(typeof(BuildInfo).Assembly);

    /// <summary>The commit the build was made from, shortened; empty when it was built outside a git checkout.</summary>
    public static string Commit { get; } = CommitOf(Informational);

    /// <summary>"Ledge 1.0.0 (3c10c4d3c395)": what `--version`, the F3 overlay and the log's first line show.</summary>
    public static string Text { get; } = Commit.Length == 0 ? $"Ledge {Version}" : $"Ledge {Version} ({Commit})";

    public static string Machine =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.RuntimeIdentifier}";

    internal static string CommitOf(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return "";
        var commit = informational[(plus + 1)..];
        return commit.Length > 12 ? commit[..12] : commit;
    }
}
