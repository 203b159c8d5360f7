/*
 * Feeds the synthesiser JSON effects and tunes and measures what comes out. A typical test parses
 * with Synth.ParseEffect or Synth.ParseTune, renders to a float array, then compares its length,
 * its peak over a stretch, or its spectrum through Spectrum. Others pass broken definitions and
 * look for the file and field in the ContentException text. The tests share two constant
 * definitions and a local Peak helper, and need no order among themselves.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Mixes a seeded noise layer with a sliding saw. A test swaps the seed by text replacement, so
    /// the spelling "seed": 9, space included, has to stay as it is.
    /// </summary>
    private const string Noisy = """{ "seed": 9, "layers": [ { "wave": "noise", "frequency": 8000, "decay": 0.2, "release": 0.1 }, { "wave": "saw", "frequency": 300, "endFrequency": 80, "slide": "exponential", "sustain": 0.1 } ] }""";

    /// <summary>
    /// Pattern p fills four steps: C4 for one, then E4 for two and a third held by the dash. Played
    /// as p and p+7 it gives the melody eight steps, while the drums have four.
    /// </summary>
    private const string SmallTune = """
        { "tempo": 120, "stepsPerBeat": 4, "stepsPerBar": 4,
          "patterns": { "p": "C4 E4:2 -", "d": "K . S H" },
          "channels": [
            { "instrument": { "wave": "square" }, "sequence": ["p", "p+7"] },
            { "instrument": "drums", "sequence": ["d"] } ] }
        """;

    [Fact]
    public void The_same_definition_synthesises_the_same_samples_and_another_seed_does_not()
    {
        var a = Synth.Render(Synth.ParseEffect(Noisy, "a.json"));
        var b = Synth.Render(Synth.ParseEffect(Noisy, "b.json"));
        var other = Synth.Render(Synth.ParseEffect(Noisy.Replace("\"seed\": 9", "\"seed\": 10"), "c.json"));
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    /// <summary>
    /// Attack, decay, sustain and release add up: 0.01 + 0.1 + 0.2 + 0.05 = 0.36. With layers the
    /// latest end counts, here 0.5 + 0.1 + 0.1 = 0.7. A stated length of 0.25 wins over a longer
    /// envelope.
    /// </summary>
    [Theory]
    [InlineData("""{ "attack": 0.01, "decay": 0.1, "sustain": 0.2, "release": 0.05 }""", 0.36)]
    [InlineData("""{ "layers": [ { "decay": 0.1, "release": 0 , "attack": 0 }, { "delay": 0.5, "attack": 0, "decay": 0.1, "release": 0.1 } ] }""", 0.7)]
    [InlineData("""{ "length": 0.25, "decay": 1, "release": 1 }""", 0.25)]
    public void An_effect_lasts_its_envelope_and_delays(string json, double seconds)
    {
        var def = Synth.ParseEffect(json, "e.json");
        Assert.Equal(seconds, def.Length, 4);
        Assert.Equal(Synth.SampleCount(def.Length, 22050), Synth.Render(def).Length);
    }

    [Fact]
    public void A_tune_lasts_its_longest_channel_and_shorter_channels_repeat()
    {
        var tune = Synth.ParseTune(SmallTune, "t.json");
        // At 120 bpm and four steps a beat, a step is 0.125 s.
        Assert.Equal(8, tune.StepCount);
        Assert.Equal(1.0, tune.Length, 5);
        // After the bars the longest sound (the open hat) rings out, then a moment of silence.
        Assert.Equal(0.211 + 0.12, tune.RingOut, 4);
        // 1.0 s of bars, 0.211 s of ring and 0.12 s of silence make 1.331 s, or 29349 samples.
        Assert.Equal((int)Math.Round(1.331 * 22050), Synth.Render(tune).Length);

        var melody = tune.channels[0].notes;
        // A NoteEvent here reads start step, length in steps, key. The second pass starts at step
        // 4 and is seven semitones up, so 60 and 64 become 67 and 71.
        Assert.Equal([new NoteEvent(0, 1, 60), new NoteEvent(1, 3, 64), new NoteEvent(4, 1, 67), new NoteEvent(5, 3, 71)], melody);
        Assert.Equal(4, tune.channels[1].steps);
    }

    [Fact]
    public void An_ending_plays_once_after_the_last_bar_then_the_tune_rings_out_to_silence()
    {
        var tune = Synth.ParseTune("""
            { "tempo": 60, "stepsPerBeat": 1, "stepsPerBar": 2,
              "channels": [
                { "instrument": { "wave": "sine", "release": 0.3 }, "notes": "A3 .", "ending": "E4:4" },
                { "instrument": { "wave": "sine", "release": 0.01 }, "notes": ". . . ." } ] }
            """, "t.json");
        // A step is one second here. The second channel's four rests set the length of the bars,
        // so the two-step first channel runs twice before its ending adds four steps.
        Assert.Equal(4, tune.StepCount);
        Assert.Equal(4, tune.EndingSteps);
        Assert.Equal(8.0, tune.Length, 5);
        var s = Synth.Render(tune, 1000);
        // At 1000 samples a second: 8 s of steps, the longer release of 0.3 s, and 0.12 s of
        // silence.
        Assert.Equal(8000 + 300 + 120, s.Length);
        Assert.True(Peak(s, 2100, 2800) > 0.1f, "the channel repeats through the bars");
        Assert.True(Peak(s, 4100, 7000) > 0.1f, "the ending sounds after them");
        Assert.True(Peak(s, s.Length - 100, s.Length) < 1e-4f, "and dies away");
    }

    [Theory]
    [InlineData("""{ "stepsPerBar": 4, "channels": [ { "instrument": {}, "notes": "C4:4", "ending": "C4:3" } ] }""")]
    [InlineData("""{ "channels": [ { "instrument": {}, "notes": "C4", "ending": "C4 Q4" } ] }""")]
    public void A_bad_ending_names_its_field(string json)
    {
        var e = Assert.Throws<ContentException>(() => Synth.ParseTune(json, "music/bad.json"));
        Assert.Contains("channels[0].ending", e.Message);
    }

    [Fact]
    public void Rests_are_silent_and_notes_sound()
    {
        var tune = Synth.ParseTune("""{ "tempo": 60, "stepsPerBeat": 1, "channels": [ { "instrument": { "release": 0.01 }, "notes": "A3 . A3" } ] }""", "t.json");
        var s = Synth.Render(tune, 1000);
        Assert.Equal(3000 + 10 + 120, s.Length); // the bars, the release, the silence to end on
        Assert.True(Peak(s, 100, 800) > 0.1f);
        // The rest starts at sample 1000; looking from 1100 leaves room for the first note's
        // 10-sample release.
        Assert.True(Peak(s, 1100, 1900) < 1e-6f);
        Assert.True(Peak(s, 2100, 2800) > 0.1f);
    }

    /// <summary>
    /// Looks for aliasing: a harmonic above half the sample rate folds back to a pitch unrelated to
    /// the note. For a square at 1046.5 Hz the 11th harmonic, 11511.5 Hz, would fold to 10538.5 Hz,
    /// which is 73.5 Hz from the tenth harmonic and so outside the excluded lobes.
    /// </summary>
    [Theory]
    [InlineData("square", 0.5, 1046.5)]  // C6 on a lead voice
    [InlineData("square", 0.125, 1046.5)]
    [InlineData("square", 0.25, 2093.0)]
    [InlineData("saw", 0.5, 1046.5)]
    [InlineData("saw", 0.5, 3520.0)]
    [InlineData("square", 0.5, 261.6)]
    [InlineData("triangle", 0.5, 1318.5)]
    [InlineData("triangle", 0.5, 1046.5)]
    public void A_held_note_has_no_partial_off_its_harmonics_within_60_dB_of_the_note(string wave, double duty, double hz)
    {
        var s = Synth.Render(Synth.ParseEffect(
            $$"""{ "wave": "{{wave}}", "duty": {{duty}}, "frequency": {{hz}}, "attack": 0.01, "decay": 0, "sustainLevel": 1, "sustain": 1.2, "release": 0.05, "volume": 0.5 }""",
            "held.json"));
        const int N = 16384;
        // Samples 3000 to 19383 lie inside the held level, which lasts from about 220 to 26680, so
        // neither attack nor release widens the peaks.
        var db = Spectrum.Decibels(s, 3000, N);
        double bin = 22050.0 / N;
        // 1046.5 Hz falls at 777.6 and rounds to bin 778. A pitch can lie between bins, so the
        // note's level is the highest of seven around it.
        int fundamental = (int)Math.Round(hz / bin);
        double note = db.AsSpan(fundamental - 3, 7).ToArray().Max();
        double worst = double.NegativeInfinity, worstHz = 0;
        for (int k = 1; k < db.Length; k++)
        {
            double f = k * bin;
            double nearest = Math.Round(f / hz) * hz;
            // Bins below half the note's pitch round to harmonic zero; the nearest > 0 test keeps
            // them in the search. Eight bins are about 10.8 Hz on either side.
            if (nearest > 0 && Math.Abs(f - nearest) < 8 * bin) continue; // a harmonic's own window lobe
            if (db[k] > worst) (worst, worstHz) = (db[k], f);
        }
        Assert.True(worst < note - 60, $"a partial at {worstHz:F0} Hz is {note - worst:F1} dB under the note");
    }

    [Fact]
    public void A_pulse_carries_no_offset_and_its_harmonics_are_as_strong_as_before()
    {
        var s = Synth.Render(Synth.ParseEffect(
            """{ "wave": "square", "duty": 0.25, "frequency": 220, "attack": 0.01, "decay": 0, "sustainLevel": 1, "sustain": 1, "release": 0.05, "volume": 0.4 }""",
            "pulse.json"));
        // A plain pulse swinging between ±0.4 and high for a quarter of the time would average
        // -0.2, so a mean near zero shows the offset is gone.
        Assert.InRange(Spectrum.Mean(s), -0.001, 0.001);
        // A quarter-duty pulse of height 0.8 has a fundamental of amplitude 0.8·2·sin(π/4)/π ≈ 0.36.
        var db = Spectrum.Decibels(s, 2000, 16384);
        double fundamental = db.AsSpan((int)(220 / (22050.0 / 16384)) - 3, 7).ToArray().Max();
        var sine = Synth.Render(Synth.ParseEffect(
            """{ "wave": "sine", "frequency": 220, "attack": 0.01, "decay": 0, "sustainLevel": 1, "sustain": 1, "release": 0.05, "volume": 0.36 }""",
            "sine.json"));
        // The sine goes through the same window, start and length, so the scaling of Decibels
        // cancels in the difference.
        double reference = Spectrum.Decibels(sine, 2000, 16384).AsSpan((int)(220 / (22050.0 / 16384)) - 3, 7).ToArray().Max();
        Assert.InRange(fundamental - reference, -0.3, 0.3);
    }

    /// <summary>
    /// C4 is 60, so a key is 12 × (octave + 1) plus the semitones above C: F#3 is 48 + 6. Text that
    /// is not a note gives -1 rather than an exception, and so does C9, which would come to 120.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C0", 12)]
    [InlineData("H4", -1)]
    [InlineData("C", -1)]
    [InlineData("C9", -1)]
    public void Note_names_map_to_keys(string note, int key) => Assert.Equal(key, Synth.ParseNote(note));

    [Fact]
    public void Envelope_rises_holds_and_releases()
    {
        // Envelope takes the time asked about, then the time the note is let go. At 1.1 the 0.2 s
        // release from level 0.5 is half done, giving 0.25.
        var tone = new Tone { attack = 0.1f, decay = 0.1f, sustainLevel = 0.5f, release = 0.2f };
        Assert.Equal(0.5f, Synth.Envelope(tone, 0.05, 1), 4);
        Assert.Equal(1f, Synth.Envelope(tone, 0.1, 1), 4);
        Assert.Equal(0.5f, Synth.Envelope(tone, 0.5, 1), 4);
        Assert.Equal(0.25f, Synth.Envelope(tone, 1.1, 1), 4);
        Assert.Equal(0f, Synth.Envelope(tone, 1.3, 1), 4);
        // Let go during the attack: the release starts from where the level was.
        Assert.Equal(0.25f, Synth.Envelope(tone, 0.15, 0.05), 4);
    }

    /// <summary>
    /// An unknown key such as frequncy is an error, not ignored. A field inside a layer or list is
    /// named with its index, as in layers[1].duty.
    /// </summary>
    [Theory]
    [InlineData("""{ "wave": "organ" }""", "wave")]
    [InlineData("""{ "volume": 1.5 }""", "volume")]
    [InlineData("""{ "decay": "long" }""", "decay")]
    [InlineData("""{ "frequncy": 300 }""", "frequncy")]
    [InlineData("""{ "layers": [ { "release": 0.1 }, { "duty": 2 } ] }""", "layers[1].duty")]
    [InlineData("""{ "layers": [] }""", "layers")]
    [InlineData("""{ "arpeggio": [0, "x"] }""", "arpeggio[1]")]
    [InlineData("""{ "attack": 0, "decay": 0, "release": 0 }""", "release")]
    public void A_bad_effect_names_the_file_and_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => Synth.ParseEffect(json, "sfx/bad.json"));
        Assert.Contains("sfx/bad.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// A bad note is reported against the channel's notes as a whole, while a sequence problem
    /// names the entry: entry 1 asks for a missing pattern b, and entry 0 is three steps long in a
    /// bar of four.
    /// </summary>
    [Theory]
    [InlineData("""{ "channels": [ { "instrument": { }, "notes": "C4 X4" } ] }""", "channels[0].notes")]
    [InlineData("""{ "channels": [ { "instrument": "drums", "notes": "K C4" } ] }""", "channels[0].notes")]
    [InlineData("""{ "channels": [ { "instrument": "piano", "notes": "C4" } ] }""", "channels[0].instrument")]
    [InlineData("""{ "channels": [ { "notes": "C4" } ] }""", "channels[0].instrument")]
    [InlineData("""{ "channels": [ { "instrument": { "wave": "sine", "atack": 1 }, "notes": "C4" } ] }""", "channels[0].instrument.atack")]
    [InlineData("""{ "patterns": { "a": "C4" }, "channels": [ { "instrument": {}, "sequence": ["a", "b"] } ] }""", "channels[0].sequence[1]")]
    [InlineData("""{ "stepsPerBar": 4, "patterns": { "a": "C4 D4 E4" }, "channels": [ { "instrument": {}, "sequence": ["a"] } ] }""", "channels[0].sequence[0]")]
    [InlineData("""{ "channels": [ { "instrument": {}, "notes": "C4:0" } ] }""", "channels[0].notes")]
    [InlineData("""{ "channels": [ { "instrument": {}, "transpose": 60, "notes": "C4" } ] }""", "channels[0].transpose")]
    [InlineData("""{ "tempo": 0, "channels": [ { "instrument": {}, "notes": "C4" } ] }""", "tempo")]
    [InlineData("""{ "channels": [] }""", "channels")]
    [InlineData("""{ "channels": [ { "instrument": {}, "notes": "" } ] }""", "channels")]
    public void A_bad_tune_names_the_file_and_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => Synth.ParseTune(json, "music/bad.json"));
        Assert.Contains("music/bad.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Broken_json_names_the_file()
    {
        var e = Assert.Throws<ContentException>(() => Synth.ParseTune("{ \"tempo\": ", "music/cut.json"));
        Assert.Contains("music/cut.json", e.Message);
    }

    [Fact]
    public void Effects_and_tunes_share_one_namespace_in_a_library()
    {
        // A fresh GUID keeps runs from sharing a folder; the finally block removes it even when an
        // assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "ledge-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "sfx"));
            Directory.CreateDirectory(Path.Combine(dir, "music"));
            File.WriteAllText(Path.Combine(dir, "sfx", "theme.json"), """{ "decay": 0.1 }""");
            File.WriteAllText(Path.Combine(dir, "music", "theme.json"), SmallTune);
            // Sounds are looked up by file name without extension, so the two theme.json files
            // collide, and loading fails instead of letting one hide the other.
            var e = Assert.Throws<ContentException>(() => AudioLibrary.Load(dir));
            Assert.Contains("theme", e.Message);

            File.Delete(Path.Combine(dir, "music", "theme.json"));
            var library = AudioLibrary.Load(dir);
            Assert.NotNull(library.Get("theme"));
            Assert.Null(library.Get("theme.json"));
            Assert.Null(library.Get("missing"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_wav_file_holds_the_clip_as_sixteen_bit_mono()
    {
        var ms = new MemoryStream();
        WavFile.Write(ms, [0f, 1f, -1f, 0.5f], 22050);
        var bytes = ms.ToArray();
        // The header takes 44 bytes and a sample two, so sample 1 is at offset 46 and sample 2 at
        // 48. Full scale is ±32767, so -1 does not reach -32768.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
    }

    private static float Peak(float[] s, int from, int to)
    {
        float p = 0f;
        for (int i = from; i < to; i++) p = Math.Max(p, Math.Abs(s[i]));
        return p;
    }
}
