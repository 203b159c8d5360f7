namespace Ledge.Engine;

/// <summary>Broken content: names the file, the object path and the field, so it can be fixed by hand.</summary>
public sealed class ContentException : Exception
{
    /// <summary>A fault in <paramref name="file"/>, at an object path and field when known.</summary>
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, relative to the content folder.</summary>
    public string File { get; }
    /// <summary>The object's path in the file ("Level/Door"), or null.</summary>
    public string? ObjectPath { get; }
    /// <summary>The field at fault, or null.</summary>
    public string? Field { get; }
    /// <summary>What is wrong, in words.</summary>
    public string Problem { get; }

    private static string Format(string file, string? path, string? field, string problem)
    {
        var parts = new List<string>(4);
        foreach (var part in new[] { file, path, field, problem })
            if (!string.IsNullOrEmpty(part)) parts.Add(part);
        return string.Join(": ", parts);
    }
}
