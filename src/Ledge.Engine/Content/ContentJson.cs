using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>
/// The one way content JSON is read (scenes, templates, settings, animation, sound, input descriptions,
/// localisation). Comments and trailing commas are allowed; a repeated key, a number no float can hold and
/// anything that is not JSON are refused as a <see cref="ContentException"/> naming the file and where.
/// </summary>
internal static class ContentJson
{
    // Duplicates are let through the parser and found by the walk below, which can say where they are.
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses and checks <paramref name="text"/>; the caller disposes the document.</summary>
    public static JsonDocument Document(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw Invalid(file, e); }
        try { Check(file, doc.RootElement, ""); }
        catch { doc.Dispose(); throw; }
        return doc;
    }

    /// <summary>Parses and checks <paramref name="text"/> into an editable tree.</summary>
    public static JsonNode Node(string file, string text)
    {
        using var doc = Document(file, text);
        var root = doc.RootElement.Clone();
        return root.ValueKind switch
        {
            JsonValueKind.Object => JsonObject.Create(root)!,
            JsonValueKind.Array => JsonArray.Create(root)!,
            _ => JsonValue.Create(root) ?? throw new ContentException(file, null, null, "empty file"),
        };
    }

    private static ContentException Invalid(string file, JsonException e)
    {
        // The reader's message ends with its own position; the line is what a person looks for.
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return new ContentException(file, e.LineNumber is long line ? $"line {line + 1}" : null, null, $"not valid JSON: {message}", e);
    }

    // Every number of content ends in a float or an int: one that overflows a float would turn into infinity,
    // and from there the physics into NaN. A repeated key would make one of the two values silently win.
    private static void Check(string file, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var p in e.EnumerateObject())
                {
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                        throw new ContentException(file, null, at, "this key appears twice in one object");
                    Check(file, p.Value, at);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Check(file, item, $"{path}[{i++}]");
                break;
            case JsonValueKind.Number:
                if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                    throw new ContentException(file, null, path, $"the number {e.GetRawText()} is out of range");
                break;
        }
    }
}
