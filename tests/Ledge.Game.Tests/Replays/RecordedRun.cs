using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Plays a recorded run of content/replays headless in a fresh data folder and reads what it saved.</summary>
public abstract class RecordedRun : IDisposable
{
    protected readonly string Data = Directory.CreateTempSubdirectory("ledge-replay-test-").FullName;

    /// <summary>
    /// Content of these tests' own, for the allocation tests: other tests attach renderers and pack the shared store's
    /// sprites again from their threads, and a frame measured here must not meet what they are in the middle of.
    /// </summary>
    protected static readonly Lazy<ContentStore> OwnContent = new(() => GameHost.LoadContent(ContentPaths.Root));

    /// <summary>A fresh folder inside <see cref="Data"/>, for one more play of a run.</summary>
    protected string FreshData() => Directory.CreateDirectory(Path.Combine(Data, Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Fails on the frames that allocated in <paramref name="first"/> and do again in a second, fresh play: every host
    /// starts fresh, so what the game allocates on a frame it allocates there again; what the runtime spent on itself
    /// meanwhile (compiling or loading types on a busy machine, once a process) does not come back.
    /// </summary>
    protected static void NoFrameAllocatesAgain<TFrame>(Dictionary<TFrame, long> first, Func<Dictionary<TFrame, long>> playAgain)
        where TFrame : notnull
    {
        if (first.Count == 0) return;
        var second = playAgain();
        Assert.Empty(first.Keys.Where(second.ContainsKey).Take(5).Select(f => $"frame {f}: {first[f]} B, then {second[f]} B"));
    }

    public void Dispose()
    {
        BackgroundFiles.Flush();
        Directory.Delete(Data, recursive: true);
    }

    protected ReplayOutcome Play(string name, Action<GameHost>? afterFrame = null) =>
        Replay.RunHeadless(Recording(name), ContentPaths.Root, Data, afterFrame: afterFrame);

    /// <summary>content/replays/<paramref name="name"/>.rec.</summary>
    protected static InputRecording Recording(string name) =>
        InputRecording.Load(Path.Combine(ContentPaths.Root, "replays", name + ".rec"));

    /// <summary>The names of the recordings in content/replays matching <paramref name="pattern"/>, in order, as theory data.</summary>
    protected static IEnumerable<object[]> RecordingNames(string pattern = "*.rec") =>
        Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, "replays"), pattern)
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).Select(n => new object[] { n });

    /// <summary>Where finishing <paramref name="level"/> leads: the next level, or the menu after the last one.</summary>
    protected static int SceneAfter(int level) => GameFixture.Real.Scenes.Count > level + 1 ? level + 1 : 0;

    /// <summary>The save store as a fresh run loads the written file.</summary>
    protected Save Saved()
    {
        var host = new GameHost(new GameHostOptions { ContentRoot = ContentPaths.Root, DataDirectory = Data, ConfigDirectory = Data });
        host.Boot();
        return host.Find<Save>(Tags.Save)!;
    }
}
