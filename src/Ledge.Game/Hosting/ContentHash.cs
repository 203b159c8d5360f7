using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Names the content a run was played on: SHA-256 (lowercase hex) of what the simulation reads — the scene list and
/// scenes, the templates, the physics settings and the animation controllers (their clips switch colliders and call
/// hooks) — in canonical form, so reformatting a file or reordering an object's keys changes nothing, while any
/// value that can change a trajectory does. Texts, art, sound and recordings are left out: a translation or a new
/// colour keeps every stored run valid.
/// </summary>
public static class ContentHash
{
    private static readonly string[] Folders = { "scenes", "templates", "anim" };
    private static readonly ConditionalWeakTable<ContentStore, Task<string>> Computed = new();

    /// <summary>
    /// The hash of a store's content, computed once per store on a pool thread: reading and hashing every file
    /// takes tens of milliseconds and megabytes, which a level's finish must not pay in its frame.
    /// </summary>
    public static Task<string> Of(ContentStore store) => Computed.GetValue(store, static s => Task.Run(() => Compute(s)));

    public static string Compute(ContentStore store)
    {
        var files = new List<string>();
        if (!string.IsNullOrEmpty(store.Root) && Directory.Exists(store.Root))
        {
            foreach (var folder in Folders)
            {
                var dir = Path.Combine(store.Root, folder);
                if (Directory.Exists(dir)) files.AddRange(Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories));
            }
            var settings = Path.Combine(store.Root, "settings.json");
            if (File.Exists(settings)) files.Add(settings);
        }
        var named = new List<(string name, string path)>(files.Count);
        foreach (var f in files) named.Add((Path.GetRelativePath(store.Root, f).Replace('\\', '/'), f));
        named.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var sb = new StringBuilder();
        foreach (var (name, path) in named)
        {
            sb.Clear();
            sb.Append(name).Append('\n');
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
                });
                Canonical(doc.RootElement, sb);
            }
            catch (JsonException)
            {
                // A file the loader would refuse still names the content: hash its bytes as they are.
                sb.Append(File.ReadAllText(path).Replace("\r\n", "\n"));
            }
            sb.Append('\n');
            sha.AppendData(Encoding.UTF8.GetBytes(sb.ToString()));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>Keys in ordinal order, numbers as the shortest text of their double, strings JSON-escaped, no spaces.</summary>
    private static void Canonical(JsonElement e, StringBuilder sb)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var props = new List<JsonProperty>();
                foreach (var p in e.EnumerateObject()) props.Add(p);
                props.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
                sb.Append('{');
                for (int i = 0; i < props.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append(JsonSerializer.Serialize(props[i].Name)).Append(':');
                    Canonical(props[i].Value, sb);
                }
                sb.Append('}');
                break;
            }
            case JsonValueKind.Array:
            {
                sb.Append('[');
                bool first = true;
                foreach (var item in e.EnumerateArray())
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Canonical(item, sb);
                }
                sb.Append(']');
                break;
            }
            case JsonValueKind.Number:
                sb.Append(e.GetDouble().ToString("R", CultureInfo.InvariantCulture));
                break;
            case JsonValueKind.String:
                sb.Append(JsonSerializer.Serialize(e.GetString()));
                break;
            default:
                sb.Append(e.GetRawText());
                break;
        }
    }
}
