using System.Runtime.InteropServices;

namespace Ledge.Desktop;

/// <summary>
/// The Windows build is a GUI program, so double-clicking it opens no console; started from a console
/// (`ledge --version`, `ledge check`) it borrows that one, so what it prints is still seen.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has somewhere to go; only a missing handle needs the console.
        if (OperatingSystem.IsWindows() && GetStdHandle(StandardOutput) == IntPtr.Zero) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
