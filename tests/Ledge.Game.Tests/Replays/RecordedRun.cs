using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Plays a recorded run of content/replays headless in a fresh data folder and reads what it saved.</summary>
public abstract class RecordedRun : IDisposable
{
    protected readonly string Data = Directory.CreateTempSubdirectory("ledge-replay-test-").FullName;

    public void Dispose()
    {
        BackgroundFiles.Flush();
        Directory.Delete(Data, recursive: true);
    }

    protected ReplayOutcome Play(string name, Action<GameHost>? afterFrame = null) =>
        Replay.RunHeadless(InputRecording.Load(Path.Combine(ContentPaths.Root, "replays", name + ".rec")), ContentPaths.Root, Data, afterFrame: afterFrame);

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
