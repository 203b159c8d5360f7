using System.Runtime.InteropServices;

namespace Ledge.Engine;

/// <summary>The two questions .NET cannot ask the file system: is this a plain file, and make a folder's entries durable.</summary>
internal static class FileSystemCalls
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularFile = 0x8000;

    /// <summary>
    /// False for a FIFO, socket or device at <paramref name="path"/> (following links), which opening would block on or
    /// read without end. True for a plain file, and wherever the system cannot tell.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        // statx's buffer has one layout on every architecture; the type sits in stx_mode at byte 28.
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        ushort mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & TypeMask) == RegularFile;
    }

    /// <summary>Flushes a folder's entries (a rename into it) to disk on Linux; elsewhere nothing.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Best effort: a folder that cannot be flushed still holds the renamed file.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // Strings go to Unix calls as UTF-8.
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int close(int fd);
}
