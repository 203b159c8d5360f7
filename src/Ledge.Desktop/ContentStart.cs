using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Desktop;

/// <summary>
/// The content a window run starts with, loaded and checked once on a pool thread from the first line of the program
/// on, so that parsing the command line and opening the window (a fifth of a second of the driver's own work) do not
/// wait for it. The game still never starts on content that fails the check.
/// </summary>
internal sealed class ContentStart
{
    private readonly Task<(ContentStore? store, string? fault)> _loading;

    private ContentStart(string root, Task<(ContentStore?, string?)> loading)
    {
        Root = root;
        _loading = loading;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Starts loading and checking the content folder found from the executable or the working folder; null when there is none.</summary>
    public static ContentStart? Begin()
    {
        var root = ContentStore.FindRoot();
        if (root is null) return null;
        return new ContentStart(root, Task.Run(() =>
        {
            var store = ContentCheck.Load(root, out var fault);
            return (store, fault);
        }));
    }

    /// <summary>Content already loaded and checked (a replay in the window).</summary>
    public static ContentStart Of(ContentStore store) => new(store.Root, Task.FromResult<(ContentStore?, string?)>((store, null)));

    /// <summary>The checked content, waiting for it if need be; null with the fault when it failed the check.</summary>
    public ContentStore? Wait(out string? fault)
    {
        var (store, problem) = _loading.GetAwaiter().GetResult();
        fault = problem;
        return store;
    }

    /// <summary>Whether the first argument names a command other than play, which loads content its own way or not at all.</summary>
    public static bool ForPlay(string[] args) =>
        args.Length == 0 || args[0] is not ("replay" or "route" or "check" or "content" or "save");
}
