using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>A localisation table: texts by key in each language, and the current language.</summary>
public sealed class Localization
{
    private readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);

    public Localization(string name) => Name = name;

    public string Name { get; }
    public string CurrentLanguage { get; set; } = "English";
    public IEnumerable<string> Languages => _byLanguage.Keys;

    public void Set(string language, string key, string text)
    {
        if (!_byLanguage.TryGetValue(language, out var table)) _byLanguage[language] = table = new(StringComparer.Ordinal);
        table[key] = text;
    }

    public bool Has(string language, string key) => _byLanguage.TryGetValue(language, out var t) && t.ContainsKey(key);

    /// <summary>The text of a key in the current language; the key itself when missing, so a gap shows instead of crashing.</summary>
    public string Get(string key) =>
        _byLanguage.TryGetValue(CurrentLanguage, out var t) && t.TryGetValue(key, out var text) ? text : key;

    public IEnumerable<string> Keys(string language) =>
        _byLanguage.TryGetValue(language, out var t) ? t.Keys : Enumerable.Empty<string>();

    /// <summary>Reads { "name": ..., "entries": { key: { language: text } } }.</summary>
    public static Localization Parse(string file, string text)
    {
        var root = DefinitionParser.ParseFile(file, text);
        var table = new Localization((string?)root["name"] ?? "Localization");
        if (root["entries"] is not JsonObject entries) throw new ContentException(file, null, "entries", "missing entries");
        foreach (var (key, value) in entries)
        {
            if (value is not JsonObject langs) throw new ContentException(file, key, null, "an entry maps languages to texts");
            foreach (var (lang, t) in langs)
                table.Set(lang, key, (string?)t ?? throw new ContentException(file, key, lang, "texts are strings"));
        }
        return table;
    }
}
