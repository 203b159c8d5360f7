using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The timer-program preferences: off unless switched on; host and port as preferences.json holds them.</summary>
public static class LiveSplitSettings
{
    public const string EnabledKey = "speedrun.livesplit";
    public const string HostKey = "speedrun.livesplit.host";
    public const string PortKey = "speedrun.livesplit.port";

    public static bool Enabled(Preferences prefs) => prefs.GetInt(EnabledKey, 0) != 0;

    public static string Host(Preferences prefs)
    {
        var host = prefs.GetString(HostKey, LiveSplitClient.DefaultHost).Trim();
        return host.Length == 0 ? LiveSplitClient.DefaultHost : host;
    }

    /// <summary>Keeps the timer program's address (saved by the caller).</summary>
    public static void SetAddress(Preferences prefs, string host, int port)
    {
        prefs.SetString(HostKey, host.Trim());
        prefs.SetInt(PortKey, port);
    }

    public static int Port(Preferences prefs)
    {
        int port = prefs.GetInt(PortKey, LiveSplitClient.DefaultPort);
        return port is > 0 and <= 65535 ? port : LiveSplitClient.DefaultPort;
    }
}
