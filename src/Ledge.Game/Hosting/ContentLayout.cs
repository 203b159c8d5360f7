using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Keeps every JSON file of a content folder in the one layout of <see cref="ContentFormat"/>.</summary>
public static class ContentLayout
{
    /// <summary>The content's JSON files, relative to <paramref name="contentRoot"/> with '/', in path order.</summary>
    public static IReadOnlyList<string> JsonFiles(string contentRoot)
    {
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(contentRoot, file).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// The files that are not in canonical form; with <paramref name="rewrite"/> each is written over in it (atomically).
    /// </summary>
    /// <exception cref="ContentException">A file is not JSON.</exception>
    public static IReadOnlyList<string> Format(string contentRoot, bool rewrite)
    {
        var changed = new List<string>();
        foreach (var name in JsonFiles(contentRoot))
        {
            var path = Path.Combine(contentRoot, name);
            var text = File.ReadAllText(path);
            var canonical = ContentFormat.Canonical(name, text);
            if (canonical == text) continue;
            changed.Add(name);
            if (rewrite) AtomicFile.WriteAllText(path, canonical);
        }
        return changed;
    }
}
