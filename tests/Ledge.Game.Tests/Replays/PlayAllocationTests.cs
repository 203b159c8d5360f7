using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// Play of every level, as its recorded run plays it, allocates nothing frame by frame: whatever allocates on every
/// frame shows in every second of play, so the least second must be empty. (Single frames: <see cref="FrameAllocationTests"/>.)
/// </summary>
public sealed class PlayAllocationTests : RecordedRun
{
    private const int Settle = 120; // 2 s after the level loads
    private const int Window = 60;

    public static IEnumerable<object[]> Levels() =>
        Enumerable.Range(1, GameFixture.Real.Scenes.Count - 1).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_second_of_a_level_played_from_its_recording_allocates_nothing(int level)
    {
        var recording = Recording($"level{level}_normal");
        long least = long.MaxValue, before = 0, window = 0;
        int inLevel = 0, windows = 0;
        Replay.RunHeadless(recording, ContentPaths.Root, Data, content: GameFixture.Real, afterFrame: host =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long spent = now - before;
            before = now;
            if (host.World.CurrentSceneIndex != level) { inLevel = 0; return; }
            if (++inLevel <= Settle) { window = 0; return; }
            window += spent;
            if ((inLevel - Settle) % Window != 0) return;
            least = Math.Min(least, window);
            windows++;
            window = 0;
        });
        Assert.True(windows >= 10, $"only {windows} seconds of level {level} were played");
        Assert.Equal(0, least);
    }
}
