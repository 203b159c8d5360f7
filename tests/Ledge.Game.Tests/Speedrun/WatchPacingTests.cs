using Ledge.Engine;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>A watched run keeps to the speed it was played, whatever the display's frame rate.</summary>
public class WatchPacingTests
{
    private static InputRecording Recording(float frameSeconds, int frames)
    {
        var r = new InputRecording();
        for (int i = 0; i < frames; i++) r.Frames.Add(new InputFrame { Seconds = frameSeconds });
        return r;
    }

    [Theory]
    [InlineData(1f / 60f, 1.0 / 144, 1.0)]   // a fast display
    [InlineData(1f / 60f, 1.0 / 30, 1.0)]    // a slow one
    [InlineData(1f / 60f, 1.0 / 60, 2.0)]
    [InlineData(1f / 60f, 1.0 / 75, 0.5)]
    [InlineData(1f / 50f, 0.0005, 1.0)]      // a display with no vsync at all
    public void Game_time_per_wall_second_is_the_recordings_times_the_speed(float recorded, double display, double speed)
    {
        var input = new ReplayInput(Recording(recorded, 100_000));
        var pacer = new ReplayPacer(input) { Speed = speed };
        double game = 0, wall = 0;
        // Ten seconds of display frames, each a little uneven, as a real display's are.
        for (int i = 0; wall < 10.0; i++)
        {
            double dt = display * (i % 3 == 0 ? 1.3 : 0.85);
            wall += dt;
            pacer.Advance(dt);
            while (pacer.TryNext(out float s))
            {
                input.Poll();
                game += s;
            }
        }
        double rate = game / wall;
        Assert.InRange(rate, speed * 0.98, speed * 1.02);
    }

    [Fact]
    public void A_paused_watch_plays_nothing_and_a_stall_is_not_raced_through()
    {
        var input = new ReplayInput(Recording(1f / 60f, 10_000));
        var pacer = new ReplayPacer(input) { Paused = true };
        pacer.Advance(5.0);
        Assert.False(pacer.TryNext(out _));

        pacer.Paused = false;
        pacer.Advance(5.0); // the window hung for five seconds
        int stepped = 0;
        while (pacer.TryNext(out _)) { input.Poll(); stepped++; }
        Assert.Equal(ReplayPacer.MaxFramesPerStep, stepped);
    }

    [Theory]
    [InlineData(1.0, 1, 2.0)]
    [InlineData(2.0, 1, 2.0)]
    [InlineData(0.5, 1, 1.0)]
    [InlineData(1.0, -1, 0.5)]
    [InlineData(2.0, -1, 1.0)]
    [InlineData(0.5, -1, 0.5)]
    public void Speed_steps_between_half_normal_and_double(double from, int direction, double to) =>
        Assert.Equal(to, ReplayPacer.NextSpeed(from, direction));
}
