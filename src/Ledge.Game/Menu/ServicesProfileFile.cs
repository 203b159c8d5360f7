/*
 * Holds achievement progress and board scores in two dictionaries backed by a JSON file. The
 * constructor loads the file once, and later changes to the dictionaries reach the disk only when
 * Write is called. Loading is all or nothing: one bad entry rejects the whole file, which is then
 * moved aside, while a file that merely can't be read is left where it is. Either way construction
 * goes on with an empty profile and a log line.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The local game-services profile, <c>services.json</c> in the data folder: achievement progress (0 to 100) and the
/// best (lowest) score per board. An unreadable file is kept aside and the profile starts empty; writes are atomic.
/// </summary>
internal sealed class ServicesProfileFile
{
    public const string FileName = "services.json";

    private readonly ILogger _log;
    private readonly bool _savingDisabled;

    public ServicesProfileFile(string dataDirectory, ILogger log, bool savingDisabled)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        _log = log;
        _savingDisabled = savingDisabled;
        Load();
    }

    public string Path { get; }
    /// <summary>
    /// Ids compare ordinally, so two that differ only in case are separate entries, here and in
    /// Boards.
    /// </summary>
    public Dictionary<string, double> Achievements { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, long> Boards { get; } = new(StringComparer.Ordinal);

    private void Load()
    {
        if (!File.Exists(Path)) return;
        if (!AtomicFile.IsPlainFile(Path))
        {
            _log.LogWarning("Game-services profile {Path} is not a plain file; it is left as it is and the profile starts empty.", Path);
            return;
        }
        try
        {
            // A file holding just the JSON literal null deserializes without an error, so it is
            // turned into a FormatException to take the same path as malformed JSON.
            var profile = JsonSerializer.Deserialize(File.ReadAllBytes(Path), ServicesJson.Default.ServicesProfile)
                ?? throw new FormatException("the file holds null");
            // A section missing from the JSON arrives as null, not as an empty dictionary. An
            // empty section is valid.
            if (profile.Achievements is null || profile.Leaderboards is null) throw new FormatException("a section is missing");
            foreach (var (id, progress) in profile.Achievements)
            {
                // Both ends are allowed: 0 and 100 load, while 100.5 rejects the file.
                if (!double.IsFinite(progress) || progress < 0 || progress > 100) throw new FormatException($"progress of \"{id}\" is out of range");
                Achievements[id] = progress;
            }
            foreach (var (id, score) in profile.Leaderboards)
            {
                if (score < 0) throw new FormatException($"score of \"{id}\" is negative");
                Boards[id] = score;
            }
            _log.LogInformation("Local game-services profile loaded from {Path}.", Path);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            // Entries before the bad one were already copied in: if the third of five fails, two
            // are present. Clearing both dictionaries keeps a half-loaded profile from being used
            // or written back.
            Achievements.Clear();
            Boards.Clear();
            try
            {
                string aside = AtomicFile.MoveAside(Path, "unreadable", DateTime.UtcNow);
                _log.LogWarning("Game-services profile {Path} is unreadable ({Message}); kept it as {Aside} and started empty.", Path, e.Message, aside);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                // Failing to move the file aside must not stop construction, so it is only logged;
                // the message given is that of the original parse error.
                _log.LogWarning("Game-services profile {Path} is unreadable ({Message}) and could not be moved aside; starting empty.", Path, e.Message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Access errors say nothing about the content, so the file isn't moved aside. They
            // come from reading the bytes, before any entry is added, so there is nothing to
            // clear.
            _log.LogWarning("Could not read the game-services profile {Path}: {Message}", Path, e.Message);
        }
    }

    /// <summary>Writes the profile whole; false (and an error line) when it cannot be written or saving is off.</summary>
    public bool Write()
    {
        // This path returns false without logging, unlike a failed write.
        if (_savingDisabled) return false;
        // Serialization works on copies of both dictionaries, taken here before any file work
        // starts.
        var profile = new ServicesProfile(1, new Dictionary<string, double>(Achievements), new Dictionary<string, long>(Boards));
        try
        {
            // The full path is taken first so that a relative data directory still yields a folder
            // to create; an existing folder is left alone.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".");
            AtomicFile.Write(Path, s => JsonSerializer.Serialize(s, profile, ServicesJson.Default.ServicesProfile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file-system failures become false; any other exception reaches the caller. The
            // dictionaries keep their values, so a later call can try again.
            _log.LogError("Could not write the game-services profile {Path}: {Message}", Path, e.Message);
            return false;
        }
    }
}

/// <summary>The file <c>services.json</c>: achievement progress (0 to 100) and the best score per board.</summary>
internal sealed record ServicesProfile(int Version, Dictionary<string, double>? Achievements, Dictionary<string, long>? Leaderboards);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(ServicesProfile))]
internal sealed partial class ServicesJson : JsonSerializerContext;
