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
    private readonly Task<(ContentStore? store, string? fault)> _checking;

    private ContentStart(string root, Task<(ContentStore?, string?)> loading, Task<(ContentStore?, string?)> checking)
    {
        Root = root;
        _loading = loading;
        _checking = checking;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    private static ContentStart? _early;

    /// <summary>
    /// Starts reading the content as the process starts when the command line may be the play command's, so that the
    /// command line is read meanwhile; <see cref="Begin"/> hands this start on.
    /// </summary>
    public static void BeginEarly(string[] args)
    {
        if (ForPlay(args)) _early = Begin();
    }

    /// <summary>Starts loading and checking the content folder found from the executable or the working folder; null when there is none.</summary>
    public static ContentStart? Begin()
    {
        if (Interlocked.Exchange(ref _early, null) is { } early) return early;
        var root = ContentStore.FindRoot();
        if (root is null) return null;
        var loading = Task.Run(() =>
        {
            var store = ContentCheck.LoadUnchecked(root, out var fault);
            return (store, fault);
        });
        var checking = loading.ContinueWith(static t =>
        {
            var (store, fault) = t.GetAwaiter().GetResult();
            if (store is not null) store = ContentCheck.Checked(store, out fault);
            return (store, fault);
        }, TaskScheduler.Default);
        return new ContentStart(root, loading, checking);
    }

    /// <summary>Content already loaded and checked (a replay in the window).</summary>
    public static ContentStart Of(ContentStore store)
    {
        var done = Task.FromResult<(ContentStore?, string?)>((store, null));
        return new(store.Root, done, done);
    }

    /// <summary>The checked content, waiting for it if need be; null with the fault when it failed the check.</summary>
    public ContentStore? Wait(out string? fault)
    {
        var (store, problem) = _checking.GetAwaiter().GetResult();
        fault = problem;
        return store;
    }

    /// <summary>
    /// The content as read, before its check has passed: what needs no more than that (the game host, the texture
    /// atlas) is made from it meanwhile, and nothing of it reaches the player unless <see cref="Wait"/> gives it too.
    /// </summary>
    public ContentStore? WaitLoaded() => _loading.GetAwaiter().GetResult().store;

    /// <summary>Whether the first argument names a command other than play, which loads content its own way or not at all.</summary>
    public static bool ForPlay(string[] args) =>
        args.Length == 0 || args[0] is not ("replay" or "route" or "check" or "content" or "save");
}
