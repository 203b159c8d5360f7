using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// Building a frame's draw list, as the window builds it after every frame, allocates nothing in play of any level:
/// not on a single frame from 2 s after the load on, terrain shown only later (level 5's ladders) included.
/// </summary>
public sealed class DrawAllocationTests : RecordedRun
{
    private const int Settle = 120; // 2 s after the level loads

    public static IEnumerable<object[]> Levels() =>
        Enumerable.Range(1, GameFixture.Real.Scenes.Count - 1).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Building_every_frame_of_a_level_played_from_its_recording_allocates_nothing(int level)
    {
        var (built, first) = Play(level);
        Assert.True(built >= 600, $"only {built} frames of level {level} were drawn");
        NoFrameAllocatesAgain(first, () => Play(level).Allocating);
    }

    private (int Built, Dictionary<int, long> Allocating) Play(int level)
    {
        var recording = Recording($"level{level}_normal");
        var input = new ReplayInput(recording);
        var host = new GameHost(Replay.OptionsFor(recording, ContentPaths.Root, FreshData(), input), OwnContent.Value);
        host.World.Rendering.AttachBackend(new NoBackend());
        host.Boot();
        var frame = new DrawList { ScreenUnit = 2f / 3f };
        int inLevel = 0, built = 0;
        var allocating = new Dictionary<int, long>();
        while (!input.Finished)
        {
            host.Step(input.NextFrameSeconds);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame.Clear();
            host.World.Rendering.Build(frame);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (host.World.CurrentSceneIndex != level) { inLevel = 0; continue; }
            if (++inLevel <= Settle) continue;
            built++;
            if (spent != 0) allocating[input.FramesPlayed] = spent;
        }
        return (built, allocating);
    }

    private sealed class NoBackend : IRenderBackend
    {
        private int _textures;
        public int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba) => _textures++;
        public void Submit(DrawList frame) { }
    }
}
