using System.Security.Cryptography;
using System.Text;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A fingerprint of the content the simulation reads (scenes, templates, animations, art, settings), so a
/// recording can say which content it was made with. Sounds, texts and recorded runs do not change a run.
/// </summary>
public static class ContentHash
{
    private static readonly string[] Ignored = ["audio", "localization", "replays"];

    /// <summary>Lowercase hex SHA-256 over every simulation file's relative path and text (line ends as '\n').</summary>
    public static string Compute(ContentStore store)
    {
        string root = Path.GetFullPath(store.Root);
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            if (slash > 0 && Array.IndexOf(Ignored, rel[..slash]) >= 0) continue;
            if (rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase)) continue;
            files.Add(rel);
        }
        files.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var rel in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            var text = File.ReadAllText(Path.Combine(root, rel)).Replace("\r\n", "\n");
            var bytes = Encoding.UTF8.GetBytes(text);
            sha.AppendData(Encoding.UTF8.GetBytes(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
