/*
 * Keeps one records-server account as JSON on disk and hands it back only for the server it was
 * saved with. Load turns a missing, mismatched or unreadable file into null, so callers have a
 * single "no account" answer. Save replaces the whole file through PrivateFile, and the generated
 * AccountJson context fixes the JSON form for both directions.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ledge.Game;

/// <summary>
/// The records-server account of this player: <c>services-account.json</c> in the data folder, readable by the user only
/// (it holds the token). One account per server address.
/// </summary>
public sealed class AccountProfile
{
    public const string FileName = "services-account.json";

    private readonly string _path;

    public AccountProfile(string dataDirectory) { _path = Path.Combine(dataDirectory, FileName); }

    public string FilePath => _path;

    /// <summary>The stored account for <paramref name="server"/>, or null (none, another server's, or an unreadable file).</summary>
    public (AccountCredentials Account, string Name)? Load(Uri server)
    {
        try
        {
            if (!File.Exists(_path)) return null;
            var stored = JsonSerializer.Deserialize(File.ReadAllBytes(_path), AccountJson.Default.StoredAccount);
            // The address must equal the text Save wrote, both being Uri.ToString(). An empty id
            // or token counts as no account, while a missing name only becomes "".
            if (stored is null || stored.Server != server.ToString() || string.IsNullOrEmpty(stored.Id) || string.IsNullOrEmpty(stored.Token)) return null;
            return (new AccountCredentials(stored.Id, stored.Token), stored.Name ?? "");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Replaces an account kept for another server, as there is one file. Unlike in Load and
    /// Forget, write errors reach the caller.
    /// </summary>
    public void Save(Uri server, AccountCredentials account, string name)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredAccount(1, server.ToString(), account.Id, account.Token, name), AccountJson.Default.StoredAccount);
        PrivateFile.Write(_path, bytes);
    }

    public void Forget()
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Whole-file writes (temporary file, flush, rename) of files only their owner may read.</summary>
internal static class PrivateFile
{
    public static void Write(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits in the target's folder, so the move stays on one volume; the
        // random name keeps two writers apart.
        string temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Rights are set at creation, so the token is not readable by others even briefly. Setting
        // this option on Windows would throw.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                // The data must be on disk, and the stream closed, before the rename replaces the
                // old file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A failed delete is swallowed here so that it does not hide the exception that is
            // rethrown.
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}

internal sealed record StoredAccount(int Version, string? Server, string? Id, string? Token, string? Name);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(StoredAccount))]
[JsonSerializable(typeof(QueuedSubmission))]
internal sealed partial class AccountJson : JsonSerializerContext;
