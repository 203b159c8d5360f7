using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Plays a recorded run of content/replays headless in a fresh data folder and reads what it saved.</summary>
public abstract class RecordedRun : IDisposable
{
    protected readonly string Data = Directory.CreateTempSubdirectory("ledge-replay-test-").FullName;

    public void Dispose() => Directory.Delete(Data, recursive: true);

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

    /// <summary>Plays a speedrun recording with <paramref name="look"/> watching every frame: where it ended, and the run timer's final value in <paramref name="level"/>.</summary>
    protected (ReplayOutcome outcome, float? finished) PlaySpeedrun(string name, int level, Action<GameHost> look)
    {
        float? finished = null;
        var outcome = Play(name, h =>
        {
            look(h);
            if (h.World.CurrentSceneIndex == level && h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0 } p) finished = p.time;
        });
        return (outcome, finished);
    }

    /// <summary>The speedrun of <paramref name="level"/> on Normal beat <paramref name="target"/>, is the stored best time, and brought no medal.</summary>
    protected void AssertSpeedrunStored(float? finished, int level, float target)
    {
        Assert.NotNull(finished);
        Assert.True(finished < target, $"finished in {finished} s");
        var save = Saved();
        Assert.Equal(finished!.Value, save.lvlSpeedrunTime2[level]);
        Assert.False(save.lvlMedalBonus2[level]);
    }

    /// <summary>Plays a speedrun recording; the run timer's final value in <paramref name="level"/>, and where the run ended.</summary>
    protected (float? time, int scene) SpeedrunFinish(string name, int level)
    {
        float? finished = null;
        var outcome = Play(name, h =>
        {
            if (h.World.CurrentSceneIndex == level && h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0 } p) finished = p.time;
        });
        return (finished, outcome.Scene);
    }
}
