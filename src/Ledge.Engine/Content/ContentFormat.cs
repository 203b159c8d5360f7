using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ledge.Engine;

/// <summary>
/// The one layout of content JSON, so that a file reads and diffs the same whoever wrote it: two spaces of
/// indent; a list or object on one line when it holds no comment, at most one level of nesting and fits in
/// <see cref="Width"/> columns, else one member a line; comments kept on lines of their own before what they
/// precede; numbers as written; strings escaped only where JSON must. Formatting a formatted file changes nothing.
/// </summary>
public static class ContentFormat
{
    /// <summary>Columns a line may take before a list or object is spread over lines.</summary>
    public const int Width = 120;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Allow,
        AllowTrailingCommas = true,
    };

    /// <summary>The canonical text of <paramref name="text"/>.</summary>
    /// <exception cref="ContentException">The text is not JSON.</exception>
    public static string Canonical(string file, string text)
    {
        Node root;
        List<string> trailing = new();
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), ReaderOptions);
            var leading = new List<string>();
            if (!ReadToken(ref reader, leading)) throw new ContentException(file, null, null, "empty file");
            root = Read(ref reader, leading);
            while (ReadToken(ref reader, trailing)) throw new ContentException(file, null, null, "text after the end of the JSON");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.LineNumber is long l ? $"line {l + 1}" : null, null, $"not valid JSON: {e.Message}", e);
        }
        var sb = new StringBuilder(text.Length);
        foreach (var c in root.Comments) sb.Append(c).Append('\n');
        Write(sb, root, 0, 0);
        sb.Append('\n');
        foreach (var c in trailing) sb.Append(c).Append('\n');
        return sb.ToString();
    }

    private sealed class Node
    {
        public JsonTokenType Kind;
        public string Scalar = "";
        public string? Key;
        public List<string> Comments = new();
        public List<Node> Members = new();
        /// <summary>Comments after the last member, before the closing bracket.</summary>
        public List<string> Closing = new();
    }

    // Reads the next token that is not a comment, gathering the comments passed on the way.
    private static bool ReadToken(ref Utf8JsonReader reader, List<string> comments)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.Comment) return true;
            var body = reader.GetComment();
            comments.Add(body.Contains('\n') || body.StartsWith('*') ? "/*" + body + "*/" : "//" + body);
        }
        return false;
    }

    private static Node Read(ref Utf8JsonReader reader, List<string> comments)
    {
        var node = new Node { Kind = reader.TokenType, Comments = comments };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (true)
                {
                    var before = new List<string>();
                    ReadToken(ref reader, before);
                    if (reader.TokenType == JsonTokenType.EndObject) { node.Closing = before; return node; }
                    string key = reader.GetString()!;
                    ReadToken(ref reader, before);
                    var member = Read(ref reader, before);
                    member.Key = key;
                    node.Members.Add(member);
                }
            case JsonTokenType.StartArray:
                while (true)
                {
                    var before = new List<string>();
                    ReadToken(ref reader, before);
                    if (reader.TokenType == JsonTokenType.EndArray) { node.Closing = before; return node; }
                    node.Members.Add(Read(ref reader, before));
                }
            case JsonTokenType.String:
                node.Scalar = Quote(reader.GetString()!);
                return node;
            case JsonTokenType.PropertyName:
                throw new JsonException("a key where a value belongs");
            default:
                node.Scalar = Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
                return node;
        }
    }

    private static bool IsContainer(Node n) => n.Kind is JsonTokenType.StartObject or JsonTokenType.StartArray;

    private static void Write(StringBuilder sb, Node node, int indent, int column)
    {
        if (!IsContainer(node)) { sb.Append(node.Scalar); return; }
        if (Inline(node) is { } line && column + line.Length <= Width) { sb.Append(line); return; }

        bool isObject = node.Kind == JsonTokenType.StartObject;
        sb.Append(isObject ? '{' : '[').Append('\n');
        string pad = new(' ', (indent + 1) * 2);
        for (int i = 0; i < node.Members.Count; i++)
        {
            var m = node.Members[i];
            foreach (var c in m.Comments) sb.Append(pad).Append(c).Append('\n');
            sb.Append(pad);
            int start = pad.Length;
            if (isObject)
            {
                string key = Quote(m.Key!) + ": ";
                sb.Append(key);
                start += key.Length;
            }
            Write(sb, m, indent + 1, start);
            if (i < node.Members.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        foreach (var c in node.Closing) sb.Append(pad).Append(c).Append('\n');
        sb.Append(' ', indent * 2).Append(isObject ? '}' : ']');
    }

    // The one-line form, or null where a comment or deeper nesting rules it out.
    private static string? Inline(Node node, int depth = 0)
    {
        if (node.Closing.Count > 0 || depth > 1) return null;
        bool isObject = node.Kind == JsonTokenType.StartObject;
        if (node.Members.Count == 0) return isObject ? "{}" : "[]";
        var sb = new StringBuilder();
        sb.Append(isObject ? "{ " : "[");
        for (int i = 0; i < node.Members.Count; i++)
        {
            var m = node.Members[i];
            if (m.Comments.Count > 0) return null;
            if (i > 0) sb.Append(", ");
            if (isObject) sb.Append(Quote(m.Key!)).Append(": ");
            if (IsContainer(m))
            {
                if (Inline(m, depth + 1) is not { } inner) return null;
                sb.Append(inner);
            }
            else sb.Append(m.Scalar);
            if (sb.Length > Width) return null;
        }
        sb.Append(isObject ? " }" : "]");
        return sb.ToString();
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
