using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>
/// The machine the window runs on. While a run is recorded the clock and the network answer are read once at
/// start and held, so a replay can give the game the same answers.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    private readonly ILogger _log;
    private readonly DateTime? _heldClock;
    private readonly bool? _heldNetwork;
    private readonly Func<bool> _network;

    /// <param name="network">Asks whether a network is up; the machine's interfaces unless a test gives another.</param>
    public DesktopDevice(ILogger log, bool hold = false, Func<bool>? network = null)
    {
        _log = log;
        _network = network ?? AnyNetwork;
        if (!hold) return;
        _heldClock = DateTime.Now;
        _heldNetwork = _network();
    }

    public string ApplicationVersion { get; } = VersionOf(typeof(DesktopDevice).Assembly);

    public string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public bool NetworkReachable => _heldNetwork ?? _network();

    public DateTime Now => _heldClock ?? DateTime.Now;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        // Only web addresses reach the browser, and never through a shell: the text is one argument.
        if (!WebAddress.IsSafe(url))
        {
            _log.LogWarning("Refused to open {Url}: not an http or https address.", url);
            return;
        }
        try
        {
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.LogWarning("Could not open {Url}: {Message}", url, e.Message);
        }
    }

    /// <summary>"Russian" for any Russian culture, else the English name of the culture's language.</summary>
    internal static string LanguageOf(CultureInfo culture)
    {
        while (!culture.Parent.Equals(CultureInfo.InvariantCulture) && !culture.IsNeutralCulture) culture = culture.Parent;
        return culture.TwoLetterISOLanguageName switch
        {
            "ru" => "Russian",
            "iv" => "English", // the invariant culture, as on machines without a locale
            _ => culture.EnglishName,
        };
    }

    internal static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+'); // drop the source revision the SDK appends
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static bool AnyNetwork()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
