namespace Ledge.Engine;

/// <summary>Broken content: names the file, the object path and the field, so it can be fixed by hand.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string file, string? path, string? field, string problem)
    {
        var parts = new List<string>(4);
        foreach (var part in new[] { file, path, field, problem })
            if (!string.IsNullOrEmpty(part)) parts.Add(part);
        return string.Join(": ", parts);
    }
}
