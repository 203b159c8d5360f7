/*
 * Covers recording input frame by frame, storing it as text and playing it back. An InputRecorder
 * wraps a backend and adds one frame to its recording on each Poll; the recording is saved, loaded
 * or parsed, and a ReplayInput then serves those frames as a backend of its own. The tests ask for
 * an exact round trip, for a replay that drives actions on the same frames as the live run, and
 * for damaged or oversized text to be refused with a one-line reason.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// Builds four frames that differ from each other, with values that are easy to lose in text: a
    /// seed close to the ulong limit, thirds and sixtieths of a second, and an axis value of 1e-7.
    /// Frame 0 has no gamepad and nothing held, frame 1 has W and the wheel, frame 2 has F12 and
    /// the stick, and frame 3 has the trigger and a pointer.
    /// </summary>
    private static InputRecording RecordSample()
    {
        var devices = new HeadlessInput();
        var recording = new InputRecording
        {
            Seed = ulong.MaxValue - 7, StartScene = 3, Clock = new DateTime(2031, 12, 31, 23, 59, 58), Network = true,
        };
        recording.Header["difficulty"] = "Hard";
        recording.Header["speedrun"] = "true";
        recording.Header["language"] = "Russian";
        var recorder = new InputRecorder(devices, recording);
        float[] seconds = [1f / 60f, 0.1f, 1f / 30f, 0f];
        for (int i = 0; i < seconds.Length; i++)
        {
            devices.SetKey(Key.W, i == 1);
            devices.SetKey(Key.F12, i == 2);
            devices.SetButton(GamepadButton.RightStickPress, i >= 2);
            devices.GamepadConnected = i > 0;
            devices.SetAxis(GamepadAxis.LeftX, i == 2 ? -0.123456789f : 0f);
            devices.SetAxis(GamepadAxis.RightTrigger, i == 3 ? 1e-7f : 0f);
            devices.ClearPointers();
            if (i == 3) devices.SetPointer(new PointerState(2, new Vector2(960.5f, 1079f), true));
            devices.MouseWheel = i == 1 ? -1.5f : 0f;
            // Has to be set before Poll, which stores the current device state together with this
            // duration as one frame.
            recorder.FrameSeconds = seconds[i];
            recorder.Poll();
        }
        return recorder.Recording;
    }

    /// <summary>
    /// Compares the durations by their bits, so a float that comes back one step off, or a zero
    /// with the wrong sign, counts as a difference.
    /// </summary>
    private static void AssertSameFrames(InputRecording expected, InputRecording actual)
    {
        Assert.Equal(expected.Frames.Count, actual.Frames.Count);
        for (int i = 0; i < expected.Frames.Count; i++)
        {
            var (e, a) = (expected.Frames[i], actual.Frames[i]);
            Assert.Equal(BitConverter.SingleToInt32Bits(e.Seconds), BitConverter.SingleToInt32Bits(a.Seconds));
            Assert.Equal((e.GamepadConnected, e.Keys, e.Buttons), (a.GamepadConnected, a.Keys, a.Buttons));
            Assert.Equal(e.Axes, a.Axes);
            Assert.Equal(e.Pointers, a.Pointers);
            Assert.Equal(e.Wheel, a.Wheel);
        }
    }

    [Fact]
    public void A_saved_recording_loads_back_exactly()
    {
        var original = RecordSample();
        // The folder is not created here, so the first Save has to make it. The random name keeps
        // test runs that overlap apart.
        string dir = Path.Combine(Path.GetTempPath(), "ledge-rec-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "run.ledgeinput");
        try
        {
            original.Save(path);
            original.Save(path); // over an existing file
            Assert.False(File.Exists(path + ".tmp"));
            var loaded = InputRecording.Load(path);
            Assert.Equal((ulong.MaxValue - 7, 3, "Hard", "true", "Russian", InputRecording.FormatVersion),
                (loaded.Seed, loaded.StartScene, loaded.Header["difficulty"], loaded.Header["speedrun"], loaded.Header["language"], loaded.Version));
            Assert.Equal((new DateTime(2031, 12, 31, 23, 59, 58), true), (loaded.Clock, loaded.Network));
            AssertSameFrames(original, loaded);
        }
        finally
        {
            // Save may have failed before the folder existed, and deleting a missing folder would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Saving to a link has to write into the file it points to. Replacing the link with a new file
    /// would leave the target empty, so the test checks that the link is still a link, that the
    /// target holds the sample's 4 frames, and that the folder has just those two entries. On
    /// Windows, creating a symbolic link may need a special privilege.
    /// </summary>
    [Fact]
    public void A_recording_is_written_as_saves_are_through_a_link_and_leaves_no_temporary_file()
    {
        using var dir = new Ledge.Tests.Scratch();
        string target = dir.File("kept.rec");
        string link = dir.File("run.rec");
        File.WriteAllText(target, "");
        File.CreateSymbolicLink(link, target);

        RecordSample().Save(link);

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(4, InputRecording.Load(target).Frames.Count);
        Assert.Equal(2, Directory.GetFileSystemEntries(dir.Path).Length);
    }

    /// <summary>
    /// Polls three times more than the limit. The extra frames are dropped without an exception, so
    /// a long session keeps running and its recording stays within what the reader accepts.
    /// </summary>
    [Fact]
    public void A_recorder_keeps_no_more_frames_than_a_recording_may_hold()
    {
        var recorder = new InputRecorder(new HeadlessInput()) { FrameSeconds = 0.02f };
        for (int i = 0; i < InputRecording.MaxFrames + 3; i++) recorder.Poll();
        Assert.Equal(InputRecording.MaxFrames, recorder.Recording.Frames.Count);
    }

    [Fact]
    public void A_replay_plays_each_frame_in_order_then_finishes_released()
    {
        var recording = InputRecording.Parse(RecordSample().ToText());
        var replay = new ReplayInput(recording);
        var seen = new List<(float, bool, bool, float)>();
        while (!replay.Finished)
        {
            // Read before Poll, because it tells the length of the frame that Poll is about to
            // bring in.
            float dt = replay.NextFrameSeconds;
            replay.Poll();
            seen.Add((dt, replay.IsKeyDown(Key.W), replay.IsGamepadButtonDown(GamepadButton.RightStickPress), replay.GetGamepadAxis(GamepadAxis.LeftX)));
        }
        Assert.Equal([(1f / 60f, false, false, 0f), (0.1f, true, false, 0f), (1f / 30f, false, true, -0.123456789f), (0f, false, true, 0f)], seen);
        // Finished turns true once the last frame has been polled, but that frame's state is still
        // in force, so its pointer is there. One further Poll lets go of everything and reports a
        // length of 0.
        Assert.Equal(1, replay.PointerCount);
        replay.Poll();
        Assert.Equal((0, false, 0f), (replay.PointerCount, replay.IsGamepadButtonDown(GamepadButton.RightStickPress), replay.NextFrameSeconds));
    }

    [Fact]
    public void A_replayed_run_drives_the_actions_as_the_recorded_one_did()
    {
        const string json = """
            { "name": "R", "maps": [ { "name": "M",
              "actions": [ { "name": "Go", "type": "Button" } ],
              "bindings": [ { "path": "<Keyboard>/space", "action": "Go" } ] } ] }
            """;
        // Runs the same description over any backend and lists the frame numbers on which Go
        // performed. The more callback is asked before each update and drive sets the devices
        // before the system polls them, so the live and the replayed run differ only in their
        // source.
        List<long> Run(IInputBackend backend, Action<int>? drive, Func<bool> more)
        {
            var system = new InputSystem(backend);
            var asset = InputActionAsset.FromJson(system, json);
            var performedAt = new List<long>();
            asset.FindAction("Go")!.performed += _ => performedAt.Add(system.FrameNumber);
            asset.Enable();
            for (int i = 0; more(); i++)
            {
                drive?.Invoke(i);
                system.Update(i * 0.02);
            }
            return performedAt;
        }

        var devices = new HeadlessInput();
        var recorder = new InputRecorder(devices);
        int frames = 0;
        // Space is down on steps 1, 5, 9, 13 and 17 of 20 and up in between, so each of them is a
        // new press. Checking that the list is not empty keeps two silent runs from passing as
        // equal.
        var live = Run(recorder, i => devices.SetKey(Key.Space, i % 4 == 1), () => frames++ < 20);
        var replay = new ReplayInput(InputRecording.Parse(recorder.Recording.ToText()));
        var replayed = Run(replay, null, () => !replay.Finished);
        Assert.NotEmpty(live);
        Assert.Equal(live, replayed);
    }

    private const string Head = "ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes ";
    /// <summary>
    /// Ids 0 to 16 make one pointer more than the 16 a frame may carry. Each entry is well formed,
    /// so the count is the only fault.
    /// </summary>
    private const string SeventeenPointers = "0:1:1:0;1:1:1:0;2:1:1:0;3:1:1:0;4:1:1:0;5:1:1:0;6:1:1:0;7:1:1:0;8:1:1:0;9:1:1:0;10:1:1:0;11:1:1:0;12:1:1:0;13:1:1:0;14:1:1:0;15:1:1:0;16:1:1:0";
    /// <summary>
    /// A valid recording of two frames without clock or network lines. Another test cuts characters
    /// off its end, so changing the tail also changes which line that test reports.
    /// </summary>
    private const string Good = "ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 2\n0.02 k=A\n0.02\nend\n";

    /// <summary>
    /// The text is read strictly. A decimal comma, a plus sign before the scene, and a key given as
    /// a number are all refused, though .NET's enum parsing would take "42". Limits are checked
    /// just past the edge: 0.10001 s against a maximum of 0.1 s, and 17 pointers against 16. The
    /// frame count must match the frame lines, and "end" must follow them.
    /// </summary>
    [Theory]
    [InlineData("", "truncated")]
    [InlineData("LEDGE 1\n", "wrong magic")]
    [InlineData("ledge-input 9\n", "version 9")]
    [InlineData("ledge-input 1\nseed -4\n", "bad seed")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 3\n0.02\n0.02\nend\n", "2 of 3 frames")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 2\n0.02\n0.02\n", "truncated")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\n0,02\nend\n", "bad frame seconds")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\nNaN\nend\n", "bad frame seconds")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\n0.02 k=A,42\nend\n", "unknown key \"42\"")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\n0.02 a=LeftX:x\nend\n", "bad axis value")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\n0.02 p=1:2:3\nend\n", "bad pointer")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nframes 1\n0.02\n0.02\nend\n", "expected \"end\"")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nclock 2026-13-01T00:00:00\nframes 0\nend\n", "bad clock")]
    [InlineData("ledge-input 1\nseed 1\nscene 0\ndifficulty Easy\nspeedrun false\nlanguage English\nnetwork perhaps\nframes 0\nend\n", "network is true or false")]
    [InlineData(Head + "1\n1e30\nend\n", "line 8: frame seconds 1e30 is longer than a frame may last (0.1 s)")]
    [InlineData(Head + "1\n0.10001\nend\n", "line 8: frame seconds 0.10001 is longer")]
    [InlineData(Head + "1\nInfinity\nend\n", "line 8: bad frame seconds")]
    [InlineData(Head + "1\n-0.5\nend\n", "line 8: negative frame seconds")]
    [InlineData(Head + "864001\n", "line 7: 864001 frames is more than a recording may hold")]
    [InlineData(Head + "99999999999\n", "line 7: bad frame count")]
    [InlineData(Head + "1\n0.02 p=" + SeventeenPointers + "\nend\n", "line 8: 17 pointers is more than a frame may carry (16)")]
    [InlineData(Head + "2\n0.02\n", "line 9: truncated")]
    [InlineData("ledge-input 1\nseed 1\nscene +1\n", "line 3: bad start scene")]
    [InlineData("ledge-input 3\n", "line 1: format version 3 is not supported")]
    [InlineData("\u0001\u0002garbage", "line 1: not an input recording")]
    public void A_bad_recording_fails_with_a_one_line_reason(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Parse(text));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Loading_a_bad_file_names_the_file()
    {
        string path = Path.Combine(Path.GetTempPath(), "ledge-bad-" + Guid.NewGuid().ToString("N") + ".ledgeinput");
        File.WriteAllText(path, Good[..^10]);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => InputRecording.Load(path));
            Assert.StartsWith(path + ": line 9: truncated", e.Message);
        }
        finally { File.Delete(path); }
        // Recordings made before the clock and network lines existed replay on the fixed clock, offline.
        var old = InputRecording.Parse(Good);
        Assert.Equal((2, InputRecording.DefaultClock, false), (old.Frames.Count, old.Clock, old.Network));
    }

    /// <summary>
    /// Both limits must apply while reading, not after the text is in memory. The first text has a
    /// line of over 100,000 characters against a limit of 4096; the second is valid up to "end" and
    /// then goes on for ever, so a reader that waits for the end of the text would never return.
    /// </summary>
    [Fact]
    public void No_edited_file_makes_the_reader_hold_an_endless_line_or_endless_text()
    {
        var longLine = Assert.Throws<InvalidDataException>(() => InputRecording.Read(new StringReader(Head + "1\n0.02 k=" + new string('A', 100_000) + "\nend\n")));
        Assert.Contains("line 8: longer than 4096 characters", longLine.Message);
        var endless = Assert.Throws<InvalidDataException>(() => InputRecording.Read(new Endless(Head + "0\nend\n")));
        Assert.Contains("more text than a recording may hold", endless.Message);
    }

    /// <summary>A recording followed by empty lines without end.</summary>
    private sealed class Endless(string start) : TextReader
    {
        private int _at;

        /// <summary>
        /// Fills the whole buffer on each call and so never returns 0, which would mean the end of
        /// the text. Only this overload is replaced: the base class's ReadLine and its Read without
        /// arguments would see an empty reader, so the code under test has to read in blocks.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            for (int i = 0; i < count; i++, _at++) buffer[index + i] = _at < start.Length ? start[_at] : '\n';
            return count;
        }
    }
}
