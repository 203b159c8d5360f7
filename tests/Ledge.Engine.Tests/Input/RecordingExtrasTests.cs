/*
 * Checks the open-ended parts of a recording: header lines with free keys, and events tied to a
 * frame. Some tests parse a small recording, add to it and compare it after writing and reading;
 * others run an InputSystem over a replay or a recorder, to see on which update a posted event
 * arrives and under which frame it is stored.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Input;

/// <summary>A recording's further header lines and events: kept in order, read back, and absent from older files.</summary>
public class RecordingExtrasTests
{
    /// <summary>
    /// One frame, no events, and an empty difficulty value: the space after the key is all that
    /// line has.
    /// </summary>
    private const string Old = "ledge-input 1\nseed 1\nscene 0\ndifficulty \nspeedrun false\nlanguage English\nframes 1\n0.016\nend\n";

    [Fact]
    public void Header_lines_and_events_survive_a_round_trip_in_order_and_unknown_keys_are_kept()
    {
        var rec = InputRecording.Parse(Old);
        // A version-1 file's fixed start lines are the first header keys.
        Assert.Equal(["difficulty", "speedrun", "language"], rec.Header.Keys);
        Assert.Empty(rec.Events);
        rec.Header["controls.bindings"] = "Player/Jump=Space|";
        rec.Header["zz.someone-else"] = "a value with spaces";
        rec.Header["assist.gameSpeed"] = "70";
        // Events name frames counted from 0. This second frame puts both 0 and 1 in range.
        rec.Frames.Add(new InputFrame { Seconds = 0.016f });
        rec.Events.Add(new InputEvent(0, "pause.focus", ""));
        rec.Events.Add(new InputEvent(1, "assist.gameSpeed", "70"));
        var back = InputRecording.Parse(rec.ToText());
        Assert.Equal(rec.Header.ToList(), back.Header.ToList());
        Assert.Equal(rec.Events, back.Events);
        Assert.Equal(rec.ToText(), back.ToText());
    }

    /// <summary>
    /// In turn: a slash in a key, a second seed line, an event for frame 5 when there is one frame,
    /// and a frame that is not a number.
    /// </summary>
    [Theory]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty \nspeedrun false\nlanguage English\nbad/key value\nframes 0\nend\n")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty \nspeedrun false\nlanguage English\nseed 2\nframes 0\nend\n")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty \nspeedrun false\nlanguage English\nframes 1\n0.016\nevent 5 pause.focus\nend\n")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty \nspeedrun false\nlanguage English\nframes 1\n0.016\nevent x pause.focus\nend\n")]
    public void A_bad_header_line_or_event_is_refused_with_a_reason(string text) =>
        Assert.Throws<InvalidDataException>(() => InputRecording.Parse(text));

    /// <summary>
    /// The event is stored for frame 1, the second of three, and arrives when FrameNumber is 2,
    /// since that counter is one ahead of the stored index. The three live posts must vanish, or
    /// the list would hold more than one entry.
    /// </summary>
    [Fact]
    public void A_replay_delivers_recorded_events_at_their_frame_and_ignores_new_posts()
    {
        var rec = InputRecording.Parse(Old);
        rec.Frames.Add(new InputFrame { Seconds = 0.016f });
        rec.Frames.Add(new InputFrame { Seconds = 0.016f });
        rec.Events.Add(new InputEvent(1, "pause.focus", ""));
        var system = new InputSystem(new ReplayInput(rec));
        var seen = new List<long>();
        system.EventReceived += _ => seen.Add(system.FrameNumber);
        for (int i = 0; i < 3; i++)
        {
            system.Post("pause.focus", "");
            system.Update(i);
        }
        Assert.Equal(new long[] { 2 }, seen);
    }

    /// <summary>
    /// The first update makes frame 0. The post waits for the second update, so it is stored with
    /// frame 1, the frame on which a replay will deliver it.
    /// </summary>
    [Fact]
    public void A_live_post_is_delivered_at_the_next_update_and_recorded_with_that_frame()
    {
        var recorder = new InputRecorder(new HeadlessInput());
        var system = new InputSystem(recorder);
        system.Update(0);
        system.Post("assist.invincible", "true");
        system.Update(1);
        Assert.Equal(new[] { new InputEvent(1, "assist.invincible", "true") }, recorder.Recording.Events);
    }
}
