using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>The best full-game run of one difficulty: its total and the split of every level (entry 0 unused), in seconds.</summary>
public sealed record FullRunRecord(double Total, double[] Splits, string Content);

/// <summary>
/// records.json in the data folder: the best full-game run per difficulty. Kept apart from the save file, whose
/// format stays as it is. Written whole and atomically, off the game thread (<see cref="BackgroundFiles"/>); a file
/// that cannot be read is moved aside and starts empty.
/// <code>
/// { "version": 1, "full": { "Normal": { "total": 512.34, "splits": [0, 31.2, ...], "content": "3f2a…" } } }
/// </code>
/// </summary>
public sealed class FullRunRecords
{
    public const string FileName = "records.json";
    private readonly Dictionary<GameStats.Difficulty, FullRunRecord> _best = new();
    private readonly string _path;
    private readonly ILogger _log;

    public FullRunRecords(string dataDirectory, ILogger log)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public FullRunRecord? Best(GameStats.Difficulty difficulty) => _best.GetValueOrDefault(difficulty);

    /// <summary>Keeps <paramref name="record"/> when it beats the stored best (or none is stored) and writes the file; true when kept.</summary>
    public bool Offer(GameStats.Difficulty difficulty, FullRunRecord record)
    {
        if (!double.IsFinite(record.Total) || record.Total <= 0) return false;
        if (_best.TryGetValue(difficulty, out var old) && old.Total <= record.Total) return false;
        _best[difficulty] = record;
        Write();
        return true;
    }

    private void Load()
    {
        BackgroundFiles.Flush();
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject ?? throw new FormatException("not an object");
            if ((int?)root["version"] != 1) throw new FormatException("unknown version");
            if (root["full"] is JsonObject full)
            {
                foreach (var (name, value) in full)
                {
                    if (!Enum.TryParse<GameStats.Difficulty>(name, out var d) || !Enum.IsDefined(d) || value is not JsonObject o) continue;
                    double total = (double?)o["total"] ?? throw new FormatException($"{name}: no total");
                    var splitsNode = o["splits"] as JsonArray ?? throw new FormatException($"{name}: no splits");
                    var splits = new double[splitsNode.Count];
                    for (int i = 0; i < splits.Length; i++) splits[i] = (double?)splitsNode[i] ?? 0;
                    if (!double.IsFinite(total) || total <= 0) throw new FormatException($"{name}: bad total");
                    _best[d] = new FullRunRecord(total, splits, (string?)o["content"] ?? "");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _best.Clear();
            try
            {
                var aside = AtomicFile.MoveAside(_path, "unreadable", DateTime.UtcNow);
                _log.LogError("The records file {Path} is unreadable ({Problem}); it was kept as {Aside}.", _path, e.Message, aside);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log.LogError("The records file {Path} is unreadable ({Problem}) and could not be moved aside: {Message}", _path, e.Message, m.Message);
            }
        }
    }

    private void Write()
    {
        var full = new JsonObject();
        foreach (var d in Enum.GetValues<GameStats.Difficulty>())
        {
            if (!_best.TryGetValue(d, out var r)) continue;
            var splits = new JsonArray();
            foreach (var s in r.Splits) splits.Add(s);
            full[d.ToString()] = new JsonObject { ["total"] = r.Total, ["splits"] = splits, ["content"] = r.Content };
        }
        var root = new JsonObject { ["version"] = 1, ["full"] = full };
        string path = _path;
        var log = _log;
        // A full run's last finish does not wait for the disk: the tree is this write's own, written off the game thread.
        BackgroundFiles.Enqueue(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError("Could not write the records file {Path}: {Message}", path, e.Message);
            }
        }, log);
    }

}
