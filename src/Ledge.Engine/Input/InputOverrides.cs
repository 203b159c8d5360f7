using System.Text;
using Microsoft.Extensions.Logging;

namespace Ledge.Engine;

/// <summary>
/// A player's change to one action: its keyboard keys (up to two; none leaves the stored keys) and its pad button
/// (none leaves the stored one). Sticks are never overridden.
/// </summary>
public readonly record struct InputOverride(Key Key1, Key Key2, GamepadButton? Button)
{
    /// <summary>Whether the override names any key (else the stored keys stay).</summary>
    public bool HasKeys => Key1 != Key.None || Key2 != Key.None;
}

/// <summary>
/// Overrides by action path ("Map/Action", or "Map/Action/negative" and ".../positive" for one side of a 1-D axis),
/// laid over the stored descriptions when they are parsed: the stored text never changes, and an action without an
/// override keeps the stored bindings. Text form: <c>Player/Jump=Space,W|South;Player/Move/negative=J|</c>.
/// </summary>
public sealed class InputOverrides
{
    private readonly List<KeyValuePair<string, InputOverride>> _entries = new();

    /// <summary>Overridden paths.</summary>
    public int Count => _entries.Count;
    /// <summary>The overrides in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, InputOverride>> Entries => _entries;

    /// <summary>Bumped on every change, so a description can tell it must lay the layer over again.</summary>
    public int Version { get; private set; }

    /// <summary>The override of an action path (case-insensitive).</summary>
    public bool TryGet(string path, out InputOverride value)
    {
        foreach (var e in _entries)
            if (string.Equals(e.Key, path, StringComparison.OrdinalIgnoreCase)) { value = e.Value; return true; }
        value = default;
        return false;
    }

    /// <summary>Sets or replaces the override of an action path.</summary>
    public void Set(string path, InputOverride value)
    {
        Version++;
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, path, StringComparison.OrdinalIgnoreCase)) { _entries[i] = new(_entries[i].Key, value); return; }
        _entries.Add(new(path, value));
    }

    /// <summary>Drops an action's override: its stored bindings apply again.</summary>
    public void Remove(string path)
    {
        Version++;
        _entries.RemoveAll(e => string.Equals(e.Key, path, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Drops every override.</summary>
    public void Clear()
    {
        Version++;
        _entries.Clear();
    }

    /// <summary>Replaces every override with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(InputOverrides other)
    {
        Clear();
        _entries.AddRange(other._entries);
    }

    /// <inheritdoc/>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (path, o) in _entries)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(path).Append('=');
            if (o.Key1 != Key.None) sb.Append(o.Key1);
            if (o.Key2 != Key.None) sb.Append(',').Append(o.Key2);
            sb.Append('|');
            if (o.Button is { } b) sb.Append(b);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the text form; an entry that cannot be read (an unknown key or button, a bad path) is left out with a
    /// warning naming it, and the others still apply.
    /// </summary>
    public static InputOverrides Parse(string text, ILogger? log = null, Func<string, bool>? isKnownPath = null)
    {
        var result = new InputOverrides();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TryParseEntry(entry, out var path, out var o) && (isKnownPath?.Invoke(path) ?? true)) result.Set(path, o);
            else log?.LogWarning("Ignored the stored control binding \"{Entry}\": it names no action, key or button this game knows.", entry);
        }
        result.Version = 0;
        return result;
    }

    private static bool TryParseEntry(string entry, out string path, out InputOverride value)
    {
        value = default;
        path = "";
        int eq = entry.IndexOf('=');
        int bar = entry.LastIndexOf('|');
        if (eq <= 0 || bar < eq) return false;
        path = entry[..eq];
        if (path.Split('/').Length is < 2 or > 3) return false;
        var keys = entry[(eq + 1)..bar].Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length > 2) return false;
        Key k1 = Key.None, k2 = Key.None;
        if (keys.Length > 0 && !TryName(keys[0], out k1)) return false;
        if (keys.Length > 1 && !TryName(keys[1], out k2)) return false;
        GamepadButton? button = null;
        string b = entry[(bar + 1)..];
        if (b.Length > 0)
        {
            if (!TryName(b, out GamepadButton parsed)) return false;
            button = parsed;
        }
        value = new InputOverride(k1, k2, button);
        return value.HasKeys || button is not null;
    }

    private static bool TryName<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s, ignoreCase: false, out value) && s.Length > 0 && char.IsLetter(s[0]) && Enum.IsDefined(value)
        && !(value is Key k && k == Key.None);
}
