using System.Collections;

namespace Ledge.Engine;

/// <summary>A recording's further header lines: one-word keys with one-line values, kept in the order first set.</summary>
public sealed class RecordingHeader : IEnumerable<KeyValuePair<string, string>>
{
    // The engine's own lines and the words that structure the file.
    private static readonly string[] Reserved = ["ledge-input", "seed", "scene", "clock", "network", "frames", "end", "event"];
    private readonly List<KeyValuePair<string, string>> _entries = new();

    /// <summary>Further header lines.</summary>
    public int Count => _entries.Count;

    /// <summary>The keys in the order first set.</summary>
    public IEnumerable<string> Keys
    {
        get { foreach (var e in _entries) yield return e.Key; }
    }

    /// <summary>Whether the recording has <paramref name="key"/>.</summary>
    public bool ContainsKey(string key) => TryGetValue(key, out _);

    /// <summary>The value of <paramref name="key"/>; setting a key already there replaces its value in place.</summary>
    public string this[string key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
        set
        {
            if (!IsKey(key) || IsReserved(key)) throw new ArgumentException($"\"{key}\" cannot be a recording header key.", nameof(key));
            ArgumentNullException.ThrowIfNull(value);
            for (int i = 0; i < _entries.Count; i++)
                if (_entries[i].Key == key) { _entries[i] = new(key, value); return; }
            _entries.Add(new(key, value));
        }
    }

    // Version 1 files name these keys on fixed lines; their values are taken as read.
    internal void SetRead(string key, string value)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Key == key) { _entries[i] = new(key, value); return; }
        _entries.Add(new(key, value));
    }

    /// <summary>The value of <paramref name="key"/>, when the recording has it.</summary>
    public bool TryGetValue(string key, out string value)
    {
        foreach (var e in _entries)
            if (e.Key == key) { value = e.Value; return true; }
        value = "";
        return false;
    }

    /// <summary>One word of letters, digits, '.', '_' or '-', starting with a letter.</summary>
    public static bool IsKey(string key)
    {
        if (key.Length == 0 || !char.IsAsciiLetter(key[0])) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    internal static bool IsReserved(string key) => Array.IndexOf(Reserved, key) >= 0;

    /// <summary>The lines in stored order.</summary>
    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
