namespace Ledge.Engine;

internal enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>How a sliding frequency travels from start to end: evenly in Hz, or evenly in pitch.</summary>
internal enum SlideCurve { Linear, Exponential }

/// <summary>How one voice sounds: waveform, envelope, vibrato, arpeggio, loudness and filter.</summary>
internal sealed class Tone
{
    public Wave wave = Wave.Square;
    /// <summary>Share of a square period spent high, 0.05..0.95.</summary>
    public float duty = 0.5f;
    /// <summary>Seconds from silence to full.</summary>
    public float attack = 0.005f;
    /// <summary>Seconds from full down to <see cref="sustainLevel"/>.</summary>
    public float decay = 0.05f;
    /// <summary>Level held after the decay, 0..1.</summary>
    public float sustainLevel = 0.7f;
    /// <summary>Seconds from the held level to silence once the note lets go.</summary>
    public float release = 0.05f;
    /// <summary>Semitones either side.</summary>
    public float vibratoDepth;
    /// <summary>Wobbles per second.</summary>
    public float vibratoRate;
    /// <summary>Seconds into a note before the vibrato begins.</summary>
    public float vibratoDelay;
    /// <summary>Semitone offsets cycled through, one every <see cref="arpeggioStep"/> seconds; empty for none.</summary>
    public int[] arpeggio = [];
    public float arpeggioStep = 0.05f;
    /// <summary>Peak amplitude, 0..1.</summary>
    public float volume = 0.5f;
    /// <summary>Cut-off of a gentle low-pass filter in Hz; 0 leaves the sound as it is.</summary>
    public float lowPass;
}

/// <summary>One voice of a sound effect: a tone that slides from one frequency to another.</summary>
internal sealed class EffectLayer
{
    public Tone tone = new();
    /// <summary>Start frequency in Hz (for noise: how often a new random value is drawn).</summary>
    public float frequency = 440f;
    /// <summary>End frequency in Hz, reached at the end of the release.</summary>
    public float endFrequency = 440f;
    public SlideCurve slide = SlideCurve.Linear;
    /// <summary>Seconds held at the sustain level between decay and release.</summary>
    public float sustain;
    /// <summary>Seconds of silence before this layer starts.</summary>
    public float delay;

    /// <summary>Seconds the note is held before its release.</summary>
    public float Gate => tone.attack + tone.decay + sustain;

    /// <summary>Seconds from the effect's start to this layer's end.</summary>
    public float End => delay + Gate + tone.release;
}

/// <summary>A sound effect: layers mixed together, noise drawn from <see cref="seed"/>.</summary>
internal sealed class EffectDefinition
{
    public List<EffectLayer> layers = new();
    public uint seed = 1;
    /// <summary>Seconds, when set: pads with silence or cuts the tails (a loop such as footsteps needs an exact period).</summary>
    public float length;

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var l in layers) end = Math.Max(end, l.End);
            return end;
        }
    }
}

/// <summary>One note (or drum hit) of a tune channel.</summary>
internal readonly record struct NoteEvent(int Step, int Steps, int Key);

/// <summary>A line of a tune: its notes in steps, played by one instrument or the drum kit.</summary>
internal sealed class TuneChannel
{
    public string name = "";
    /// <summary>Null for the drum kit.</summary>
    public Tone? tone;
    /// <summary>Share of a note's steps it is held before its release, 0..1.</summary>
    public float gate = 0.85f;
    /// <summary>Midi key numbers for tones, <see cref="Synth.DrumKeys"/> indices for drums.</summary>
    public List<NoteEvent> notes = new();
    /// <summary>Steps in one pass of the channel; a channel shorter than the tune repeats.</summary>
    public int steps;
    /// <summary>Multiplies the channel, 0..1.</summary>
    public float volume = 1f;
    /// <summary>Notes played once after the tune's last bar, so it closes rather than leads back to its start.</summary>
    public List<NoteEvent> ending = new();
    /// <summary>Steps of <see cref="ending"/>.</summary>
    public int endingSteps;
}

/// <summary>A tune: channels on a common grid of steps.</summary>
internal sealed class TuneDefinition
{
    /// <summary>Beats per minute.</summary>
    public float tempo = 120f;
    public int stepsPerBeat = 4;
    /// <summary>When set, every pattern must fill whole bars of this many steps, so channels stay in line.</summary>
    public int stepsPerBar;
    public float volume = 0.8f;
    public List<TuneChannel> channels = new();
    public uint seed = 1;

    public float StepSeconds => 60f / tempo / stepsPerBeat;

    /// <summary>Steps of the longest channel (its ending aside).</summary>
    public int StepCount
    {
        get
        {
            int n = 0;
            foreach (var c in channels) n = Math.Max(n, c.steps);
            return n;
        }
    }

    /// <summary>Steps of the longest ending, played once after <see cref="StepCount"/>.</summary>
    public int EndingSteps
    {
        get
        {
            int n = 0;
            foreach (var c in channels) n = Math.Max(n, c.endingSteps);
            return n;
        }
    }

    /// <summary>Seconds of the written bars, the ending included.</summary>
    public float Length => (StepCount + EndingSteps) * StepSeconds;

    /// <summary>
    /// Seconds after the last bar for the final notes' release to ring out, plus a short silence to end on:
    /// a tune is played once, so it must end rather than stop.
    /// </summary>
    public float RingOut
    {
        get
        {
            float tail = 0f;
            foreach (var c in channels) tail = Math.Max(tail, c.tone?.release ?? Synth.DrumTail);
            return tail + Synth.EndSilence;
        }
    }
}
