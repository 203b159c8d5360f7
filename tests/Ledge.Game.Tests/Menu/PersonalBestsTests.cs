using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>Which recording proves a finished speedrun: only one that began at that level, in speedrun mode, on that difficulty.</summary>
public sealed class PersonalBestsTests
{
    [Theory]
    [InlineData(2, true, "Normal", true)]
    [InlineData(0, true, "Normal", false)] // began in the menu
    [InlineData(2, false, "Normal", false)] // not a speedrun from the start
    [InlineData(2, true, "Hardcore", false)]
    [InlineData(2, true, "", false)]
    public void A_session_recording_proves_a_run_only_from_its_own_start(int scene, bool speedrun, string difficulty, bool proves)
    {
        var recorder = new InputRecorder(new HeadlessInput(), new InputRecording { Seed = 7, StartScene = scene, Speedrun = speedrun, Difficulty = difficulty });
        for (int i = 0; i < 5; i++) { recorder.FrameSeconds = 1 / 60f; recorder.Poll(); }
        var copy = PersonalBests.FromStart(recorder, 2, "Normal");
        Assert.Equal(proves, copy is not null);
        if (copy is null) return;
        Assert.Equal((7ul, 5), (copy.Seed, copy.Frames.Count));
        // Frames recorded later are not part of the copy.
        recorder.Poll();
        Assert.Equal(5, copy.Frames.Count);
    }

    [Fact]
    public void A_replay_proves_its_run_with_the_frames_played_so_far()
    {
        var recording = new InputRecording { StartScene = 3, Speedrun = true, Difficulty = "Easy" };
        for (int i = 0; i < 10; i++) recording.Frames.Add(new InputFrame { Seconds = 1 / 60f });
        var replay = new ReplayInput(recording);
        for (int i = 0; i < 4; i++) replay.Poll();
        Assert.Equal(4, PersonalBests.FromStart(replay, 3, "Easy")!.Frames.Count);
        Assert.Null(PersonalBests.FromStart(new HeadlessInput(), 3, "Easy"));
    }
}
