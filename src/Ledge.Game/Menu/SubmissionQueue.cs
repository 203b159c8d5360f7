using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>One waiting submission as kept on disk.</summary>
internal sealed record QueuedSubmission(int Version, string Kind, int Level, string Difficulty, string Time, string ContentHash, string Recording,
    int Tries, DateTime NextTryUtc);

/// <summary>
/// Runs waiting to reach the records server: one file each in <c>submissions/</c> of the data folder, written whole
/// before anything is sent, removed once the server has taken the run. A failed send waits longer each time (5 s
/// doubling to an hour) and the files outlive the game, so a run made offline is sent on a later start.
/// </summary>
public sealed class SubmissionQueue
{
    public const string FolderName = "submissions";
    private static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    private readonly string _folder;
    private readonly ILogger _log;
    private readonly object _gate = new();

    public SubmissionQueue(string dataDirectory, ILogger log)
    {
        _folder = Path.Combine(dataDirectory, FolderName);
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>Files waiting to be sent.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.json").Length : 0;
        }
    }

    /// <summary>Keeps the run on disk; false when it could not be written (the run is then lost, and the log says so).</summary>
    public bool Add(RunSubmission run)
    {
        var entry = new QueuedSubmission(1, run.Kind, run.Level, run.Difficulty, run.Time.ToString("R", CultureInfo.InvariantCulture), run.ContentHash,
            run.Recording, 0, DateTime.MinValue);
        string name = DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".json";
        try
        {
            lock (_gate) PrivateFile.Write(Path.Combine(_folder, name), JsonSerializer.SerializeToUtf8Bytes(entry, AccountJson.Default.QueuedSubmission));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The run could not be kept for sending: {Message}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// Sends every due submission in order through <paramref name="send"/>: true removes it, false tries again later,
    /// null (the server refuses it for good) moves it aside as <c>.refused</c>. Returns when the next one is due.
    /// </summary>
    public async Task<TimeSpan> SendDueAsync(Func<RunSubmission, Task<bool?>> send, DateTime utcNow)
    {
        string[] files;
        lock (_gate) files = Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        var next = LongestWait;
        foreach (var file in files)
        {
            QueuedSubmission? entry;
            try { entry = JsonSerializer.Deserialize(await File.ReadAllBytesAsync(file), AccountJson.Default.QueuedSubmission); }
            catch (Exception e) when (e is JsonException or IOException)
            {
                _log.LogWarning("A waiting run {File} is unreadable and is set aside: {Message}", Path.GetFileName(file), e.Message);
                MoveAside(file, "unreadable");
                continue;
            }
            if (entry is null || !float.TryParse(entry.Time, NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
            {
                MoveAside(file, "unreadable");
                continue;
            }
            if (entry.NextTryUtc > utcNow)
            {
                if (entry.NextTryUtc - utcNow < next) next = entry.NextTryUtc - utcNow;
                continue;
            }
            var run = new RunSubmission(entry.Kind, entry.Level, entry.Difficulty, time, entry.ContentHash, entry.Recording);
            bool? sent = await send(run);
            if (sent == true)
            {
                lock (_gate) File.Delete(file);
                continue;
            }
            if (sent is null)
            {
                MoveAside(file, "refused");
                continue;
            }
            var wait = TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(entry.Tries, 20)));
            var later = entry with { Tries = entry.Tries + 1, NextTryUtc = utcNow + wait };
            try { lock (_gate) PrivateFile.Write(file, JsonSerializer.SerializeToUtf8Bytes(later, AccountJson.Default.QueuedSubmission)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("Could not note a retry: {Message}", e.Message); }
            if (wait < next) next = wait;
            // The server is away: the rest waits too.
            break;
        }
        return next;
    }

    private void MoveAside(string file, string reason)
    {
        try { lock (_gate) File.Move(file, file + "." + reason, overwrite: true); }
        catch (IOException) { }
    }
}
