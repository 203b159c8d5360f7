using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Tests whose figures other tests running beside them would disturb: they run alone, after the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}

/// <summary>
/// No single frame of any recorded run allocates, from 2 s after its level loads up to the finish: the rare frames
/// included (a first dialog and its typing, a first hit, an enemy's death, the next tune, a runner's first sprite).
/// Alone: with the other tests running beside it, a few frames of some runs showed 200 B that no part of the game's
/// frame had allocated.
/// </summary>
[Collection(Alone.Name)]
public sealed class FrameAllocationTests : RecordedRun
{
    private const int Settle = 120; // 2 s after the level loads

    public static IEnumerable<object[]> Recordings() => RecordingNames("level*_*.rec");

    [Theory]
    [MemberData(nameof(Recordings))]
    public void No_frame_of_a_recorded_run_allocates_between_the_settling_of_its_level_and_its_finish(string name)
    {
        var recording = Recording(name);
        var (played, first) = Frames(recording);
        Assert.True(played >= 300, $"only {played} frames of {name} were played");
        NoFrameAllocatesAgain(first, () => Frames(recording).Allocating);
    }

    private (int Played, Dictionary<long, long> Allocating) Frames(InputRecording recording)
    {
        int level = recording.StartScene, inLevel = 0, played = 0;
        long before = 0;
        Finish? finish = null;
        var allocating = new Dictionary<long, long>();
        Replay.RunHeadless(recording, ContentPaths.Root, FreshData(), content: OwnContent.Value, afterFrame: host =>
        {
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (host.World.CurrentSceneIndex != level) { inLevel = 0; finish = null; }
            else if (++inLevel == 1)
            {
                foreach (var o in host.World.Objects)
                    if (o.GetComponent<Finish>() is { } f) { finish = f; break; }
            }
            // A finish saves and shows its results: its frames are not play.
            else if (inLevel > Settle + 1 && finish is { active: true })
            {
                played++;
                if (spent != 0) allocating[host.World.Time.frameCount] = spent;
            }
            before = GC.GetAllocatedBytesForCurrentThread();
        });
        return (played, allocating);
    }
}
