using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Ledge.Engine;

/// <summary>
/// Small stored settings by key: ints, floats and strings. Read once at construction; changes stay in memory
/// until <see cref="Save"/>. A key holds one kind of value: setting it as another kind replaces it.
/// File: UTF-8 JSON <c>{"ints":{key:n},"floats":{key:x},"strings":{key:"s"}}</c>; non-finite floats as strings.
/// </summary>
public sealed class Preferences
{
    private readonly string _path;
    private readonly ILogger _logger;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Reads the preferences at <paramref name="path"/>; a missing or broken file gives empty preferences (logged).</summary>
    public Preferences(string path, ILogger logger)
    {
        _path = path;
        _logger = logger;
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath => _path;

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;
    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/> (in memory until saved).</summary>
    public void SetInt(string key, int value) { Forget(key); _ints[key] = value; }
    /// <summary>Stores a float under <paramref name="key"/> (in memory until saved).</summary>
    public void SetFloat(string key, float value) { Forget(key); _floats[key] = value; }
    /// <summary>Stores a string under <paramref name="key"/> (in memory until saved).</summary>
    public void SetString(string key, string value) { ArgumentNullException.ThrowIfNull(value); Forget(key); _strings[key] = value; }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public void DeleteKey(string key) => Forget(key);

    /// <summary>Removes every value.</summary>
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); }

    /// <summary>Set while another copy of the game owns the folders: <see cref="Save"/> then writes nothing and returns false.</summary>
    public bool WritesDisabled { get; set; }

    /// <summary>Writes every key to the file atomically. Returns false (and logs an error) when the file cannot be written.</summary>
    public bool Save()
    {
        if (WritesDisabled) return false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (dir is not null) Directory.CreateDirectory(dir);
            AtomicFile.Write(_path, WriteJson);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError("Could not write preferences to {Path}: {Message}", _path, e.Message);
            return false;
        }
    }

    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in _floats)
        {
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        if (!AtomicFile.IsPlainFile(_path))
        {
            _logger.LogWarning("Preferences file {Path} is not a plain file; it is left as it is and defaults are used.", _path);
            return;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(_path);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            DeleteAll();
            string aside;
            try { aside = AtomicFile.MoveAside(_path, "unreadable", DateTime.UtcNow); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _logger.LogWarning("Preferences file {Path} is unreadable ({Message}) and could not be moved aside; starting from defaults.", _path, e.Message);
                return;
            }
            _logger.LogWarning("Preferences file {Path} is unreadable ({Message}); kept it as {Aside} and started from defaults.", _path, e.Message, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("Could not read preferences from {Path}: {Message}", _path, e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings")) throw new FormatException($"unknown section \"{section.Name}\"");
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                switch (section.Name)
                {
                    case "ints":
                        _ints[entry.Name] = v.GetInt32();
                        break;
                    case "floats":
                        _floats[entry.Name] = v.ValueKind == JsonValueKind.String
                            ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                            : v.GetSingle();
                        break;
                    default:
                        _strings[entry.Name] = v.GetString() ?? throw new FormatException($"\"{entry.Name}\" is not a string");
                        break;
                }
            }
        }
    }
}
