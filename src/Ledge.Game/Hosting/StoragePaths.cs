/*
 * Builds the per-user folder paths for data and settings by choosing a base folder for the running
 * system and appending "ledge"; it only computes paths and creates nothing on disk.
 */
namespace Ledge.Game;

/// <summary>Where saves and preferences live on each desktop system.</summary>
public static class StoragePaths
{
    public static string DataDirectory() => Folder("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.ApplicationData);

    /// <summary>
    /// Differs from DataDirectory only off Windows and macOS, so file names must not clash between
    /// the two.
    /// </summary>
    public static string ConfigDirectory() => Folder("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    private static string Folder(string xdgVariable, string homeRelative, Environment.SpecialFolder windowsFolder)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(windowsFolder), "ledge");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "ledge");
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        // An unset or empty variable falls back to the home folder, e.g. /home/u/.config/ledge.
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, homeRelative) : xdg, "ledge");
    }
}
