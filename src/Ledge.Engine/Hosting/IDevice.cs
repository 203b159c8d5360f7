namespace Ledge.Engine;

/// <summary>What the game asks of the machine it runs on, beyond windows and input.</summary>
public interface IDevice
{
    /// <summary>The application's version string, as shown in the menu and kept in the preferences.</summary>
    string ApplicationVersion { get; }

    /// <summary>The system's language as an English name ("Russian", "English", "German"…).</summary>
    string SystemLanguage { get; }

    /// <summary>Whether any network was reachable when asked.</summary>
    bool NetworkReachable { get; }

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }

    /// <summary>Opens a web address in the system's browser. Anything but an http or https address is refused.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the run after the current frame.</summary>
    void Quit();

    /// <summary>Whether <see cref="Quit"/> was asked for: the host's loop reads it.</summary>
    bool QuitRequested { get; }
}
