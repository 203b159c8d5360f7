namespace Ledge.Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file beside the target,
/// are flushed to disk, the temporary file is renamed over the target and the folder is flushed too, so even a power
/// loss leaves the old file or the new one. A target that is a link is written through to the file it names.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the file through <paramref name="write"/>. If it throws, the old file is untouched and the exception passes on.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = ThroughLinks(Path.GetFullPath(path));
        if (File.Exists(full) && !FileSystemCalls.IsRegularFile(full))
            throw new IOException($"{full} is not a plain file; it is left as it is");
        string dir = Path.GetDirectoryName(full) ?? ".";
        // Same folder as the target, so the rename never crosses file systems.
        string temp = TemporaryName(dir, Path.GetFileName(full));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FileSystemCalls.SyncFolder(dir);
    }

    /// <summary>Whether <paramref name="path"/> can be opened for reading without blocking: false for a FIFO, socket or device.</summary>
    public static bool IsPlainFile(string path) => FileSystemCalls.IsRegularFile(path);

    /// <summary>Writes and removes a temporary file in <paramref name="folder"/>; throws as a real write there would.</summary>
    public static void Probe(string folder)
    {
        string temp = TemporaryName(folder, "probe");
        using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }

    /// <summary>
    /// Removes the temporary files that writes cut short by a crash left in <paramref name="folder"/> (only names of
    /// our own pattern, ".name.&lt;32 hex&gt;.tmp"), and returns how many. Call it only while no other copy can be writing
    /// there (with the data folder's lock held).
    /// </summary>
    public static int SweepTemporaries(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    internal static bool IsTemporaryName(string name)
    {
        // "." + target + "." + 32 hex digits + ".tmp"
        const int tail = 1 + 32 + 4;
        if (name.Length < 1 + 1 + tail || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = name.Length - tail;
        if (name[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 33; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    private static string TemporaryName(string dir, string target) =>
        Path.Combine(dir, "." + target + "." + Guid.NewGuid().ToString("N") + ".tmp");

    // The player's link keeps naming the file they chose; replacing the link with a plain file would cut it.
    private static string ThroughLinks(string full)
    {
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null) return full;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException) { return full; }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole file, atomically.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy, 0, copy.Length));
    }

    /// <summary>Writes <paramref name="text"/> as the whole file in UTF-8, atomically.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Renames a file that could not be read to "<paramref name="path"/>.<paramref name="reason"/>-yyyyMMddTHHmmssZ" (UTC),
    /// adding "-2", "-3"… when that name is taken, and returns the new path.
    /// </summary>
    public static string MoveAside(string path, string reason, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string baseName = path + "." + reason + "-" + stamp;
        string target = baseName;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = baseName + "-" + n;
        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
