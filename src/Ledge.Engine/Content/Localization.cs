using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>A localisation table: texts by key in each language, and the current language.</summary>
public sealed class Localization
{
    private readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);
    private string _currentLanguage = "English";
    private Dictionary<string, string>? _current;

    /// <summary>An empty table named <paramref name="name"/> (the file it comes from).</summary>
    public Localization(string name) => Name = name;

    /// <summary>The table's name.</summary>
    public string Name { get; }

    /// <summary>The language <see cref="Get(string)"/> answers in. Changing it raises <see cref="LanguageChanged"/>.</summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            if (value == _currentLanguage) return;
            _currentLanguage = value;
            _current = null;
            // Those listening when it changed hear it, in the order they began to, as an event's handlers would.
            foreach (var listener in _listeners.ToArray()) listener();
        }
    }

    /// <summary>Raised after <see cref="CurrentLanguage"/> has changed, so shown texts can follow.</summary>
    /// <remarks>
    /// Kept in a list rather than a delegate: labels listen while shown, and joining or leaving a delegate makes a new
    /// one each time a label is shown or hidden in play.
    /// </remarks>
    public event Action? LanguageChanged
    {
        add { if (value is not null) _listeners.Add(value); }
        remove
        {
            if (value is null) return;
            int at = _listeners.LastIndexOf(value);
            if (at >= 0) _listeners.RemoveAt(at);
        }
    }

    private readonly List<Action> _listeners = new(64);

    /// <summary>Every language that has at least one text.</summary>
    public IEnumerable<string> Languages => _byLanguage.Keys;

    /// <summary>Sets one text.</summary>
    public void Set(string language, string key, string text)
    {
        if (!_byLanguage.TryGetValue(language, out var table)) _byLanguage[language] = table = new(StringComparer.Ordinal);
        table[key] = text;
        _current = null;
    }

    /// <summary>Whether the language has a text for the key.</summary>
    public bool Has(string language, string key) => _byLanguage.TryGetValue(language, out var t) && t.ContainsKey(key);

    /// <summary>The text of a key in a given language.</summary>
    public bool TryGet(string language, string key, out string text)
    {
        text = "";
        return _byLanguage.TryGetValue(language, out var t) && t.TryGetValue(key, out text!);
    }

    /// <summary>The text of a key in the current language; the key itself when missing, so a gap shows instead of crashing.</summary>
    public string Get(string key) => GetOr(key, key);

    /// <summary>The text of a key in the current language, or <paramref name="fallback"/> when the table lacks it.</summary>
    public string GetOr(string key, string fallback) => Current()?.TryGetValue(key, out var text) == true ? text : fallback;

    /// <summary>
    /// As <see cref="Get(string)"/> for a key built in a buffer, so callers need not make a string to look one up.
    /// A missing key allocates its string (shown in place of the text).
    /// </summary>
    public string Get(ReadOnlySpan<char> key)
    {
        var table = Current();
        if (table is not null && table.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var text)) return text;
        return key.ToString();
    }

    /// <summary>Every key of a language.</summary>
    public IEnumerable<string> Keys(string language) =>
        _byLanguage.TryGetValue(language, out var t) ? t.Keys : Enumerable.Empty<string>();

    private Dictionary<string, string>? Current()
    {
        if (_current is null) _byLanguage.TryGetValue(_currentLanguage, out _current);
        return _current;
    }

    /// <summary>Reads { "name": ..., "entries": { key: { language: text } } }.</summary>
    public static Localization Parse(string file, string text)
    {
        var root = DefinitionParser.ParseFile(file, text);
        string name = root["name"] is null ? "Localization"
            : root["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n
            : throw new ContentException(file, null, "name", "expected a string");
        var table = new Localization(name);
        if (root["entries"] is not JsonObject entries) throw new ContentException(file, null, "entries", "missing entries");
        foreach (var (key, value) in entries)
        {
            if (value is not JsonObject langs) throw new ContentException(file, key, null, "an entry maps languages to texts");
            foreach (var (lang, t) in langs)
            {
                if (t is not JsonValue v || !v.TryGetValue(out string? s))
                    throw new ContentException(file, key, lang, "texts are strings");
                table.Set(lang, key, s);
            }
        }
        return table;
    }
}
