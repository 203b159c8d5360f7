namespace Ledge.Game.Tests;

internal static class ContentPaths
{
    /// <summary>The repository's content folder, found upwards from the test binaries.</summary>
    public static string Root => Ledge.Engine.ContentStore.FindRoot(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);

    public static string Art => Path.Combine(Root, "art");
}
