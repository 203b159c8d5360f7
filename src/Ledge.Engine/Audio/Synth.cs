namespace Ledge.Engine;

/// <summary>
/// Turns effect and tune definitions into mono samples. Deterministic: noise comes from a seeded
/// generator, so the same definition gives the same samples, bit for bit.
/// </summary>
internal static partial class Synth
{
    /// <summary>The drum kit's hits, one letter each: kick, snare, closed hat, open hat, tom.</summary>
    public const string DrumKeys = "KSHOT";

    private static readonly EffectLayer[][] Kit =
    [
        [Hit(Wave.Sine, 170f, 42f, SlideCurve.Exponential, 0.16f, 0.9f)],
        [Hit(Wave.Noise, 9000f, 6000f, SlideCurve.Linear, 0.13f, 0.32f), Hit(Wave.Triangle, 240f, 150f, SlideCurve.Exponential, 0.07f, 0.45f)],
        [Hit(Wave.Noise, 22050f, 22050f, SlideCurve.Linear, 0.035f, 0.16f)],
        [Hit(Wave.Noise, 22050f, 16000f, SlideCurve.Linear, 0.2f, 0.12f)],
        [Hit(Wave.Triangle, 200f, 90f, SlideCurve.Exponential, 0.18f, 0.6f)],
    ];

    /// <summary>Seconds the longest drum hit sounds.</summary>
    internal static readonly float DrumTail = KitTail();

    /// <summary>Seconds of silence a tune ends on, after its last note has died away.</summary>
    internal const float EndSilence = 0.12f;

    /// <summary>No sample reaches full scale: loud definitions are scaled down to this.</summary>
    public const float Ceiling = 0.98f;

    private static float KitTail()
    {
        float tail = 0f;
        foreach (var hits in Kit)
            foreach (var hit in hits) tail = Math.Max(tail, hit.Gate + hit.tone.release);
        return tail;
    }

    private static EffectLayer Hit(Wave wave, float from, float to, SlideCurve slide, float decay, float volume) => new()
    {
        frequency = from,
        endFrequency = to,
        slide = slide,
        tone = new Tone { wave = wave, attack = 0.001f, decay = decay, sustainLevel = 0f, release = 0.01f, volume = volume },
    };

    public static int SampleCount(float seconds, int sampleRate) => (int)Math.Ceiling(seconds * (double)sampleRate - 1e-6);

    public static float[] Render(EffectDefinition effect, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var output = new float[SampleCount(effect.Length, sampleRate)];
        var layer = new float[output.Length];
        uint noise = Seed(effect.seed);
        foreach (var l in effect.layers)
        {
            Array.Clear(layer);
            int start = (int)Math.Round(l.delay * (double)sampleRate);
            RenderNote(layer, start, l.tone, l.frequency, l.endFrequency, l.slide, l.Gate, sampleRate, ref noise);
            LowPass(layer, l.tone.lowPass, sampleRate);
            for (int i = 0; i < output.Length; i++) output[i] += layer[i];
        }
        BlockDc(output, sampleRate);
        Limit(output);
        return output;
    }

    /// <summary>Samples of a tune: its bars and the ring-out after them.</summary>
    public static int SampleCount(TuneDefinition tune, int sampleRate) => (int)Math.Round((tune.Length + tune.RingOut) * (double)sampleRate);

    public static float[] Render(TuneDefinition tune, int sampleRate = AudioClip.DefaultSampleRate)
    {
        int total = SampleCount(tune, sampleRate);
        var output = new float[total];
        var line = new float[total];
        int steps = tune.StepCount;
        double stepSamples = tune.StepSeconds * (double)sampleRate;
        uint noise = Seed(tune.seed);
        int end = steps + tune.EndingSteps;
        foreach (var ch in tune.channels)
        {
            if (ch.steps == 0 && ch.endingSteps == 0) continue;
            Array.Clear(line);
            for (int pass = 0; ch.steps > 0 && pass * ch.steps < steps; pass++)
            {
                foreach (var n in ch.notes)
                {
                    int step = pass * ch.steps + n.Step;
                    if (step >= steps) break;
                    Play(line, ch, n, step, Math.Min(n.Steps, steps - step));
                }
            }
            foreach (var n in ch.ending) Play(line, ch, n, steps + n.Step, Math.Min(n.Steps, end - steps - n.Step));
            if (ch.tone is not null) LowPass(line, ch.tone.lowPass, sampleRate);
            float gain = ch.volume * tune.volume;
            for (int i = 0; i < total; i++) output[i] += line[i] * gain;
        }
        return Finish(output, sampleRate);

        void Play(float[] line, TuneChannel ch, NoteEvent n, int step, int heldSteps)
        {
            int start = (int)Math.Round(step * stepSamples);
            double held = heldSteps * tune.StepSeconds;
            if (ch.tone is { } tone)
            {
                float f = MidiToHz(n.Key);
                RenderNote(line, start, tone, f, f, SlideCurve.Linear, held * ch.gate, sampleRate, ref noise);
            }
            else
            {
                foreach (var hit in Kit[n.Key])
                    RenderNote(line, start, hit.tone, hit.frequency, hit.endFrequency, hit.slide, hit.Gate, sampleRate, ref noise);
            }
        }
    }

    private static float[] Finish(float[] output, int sampleRate)
    {
        // A few milliseconds of fade in, so a note on the first step never clicks; the end rings out by itself.
        FadeIn(output, (int)(0.004 * sampleRate));
        BlockDc(output, sampleRate);
        Limit(output);
        return output;
    }

    private static readonly double SemitoneLog = Math.Log(2) / 12;

    /// <summary>Frequency in Hz of a midi key (69 = A4 = 440 Hz).</summary>
    public static float MidiToHz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    // Adds one note to buf from sample start; the note is held for gate seconds, then released. Every note starts
    // from the same phase: the chip sound, and no dependence on what came before.
    private static void RenderNote(float[] buf, int start, Tone tone, float f0, float f1, SlideCurve slide, double gate,
        int sampleRate, ref uint noise)
    {
        double total = gate + tone.release;
        int count = SampleCount((float)total, sampleRate);
        if (start >= buf.Length || count <= 0) return;
        count = Math.Min(count, buf.Length - start);
        float hold = 0f;
        double invRate = 1.0 / sampleRate;
        bool exponential = slide == SlideCurve.Exponential && f0 > 0f && f1 > 0f;
        double logRatio = exponential ? Math.Log(f1 / (double)f0) : 0;
        var wave = tone.wave;
        bool bandLimit = wave is Wave.Square or Wave.Saw or Wave.Triangle;
        double duty = tone.duty;
        // A pulse spends duty of its period at +1 and the rest at −1: take that mean away so it carries no offset.
        float offset = wave == Wave.Square ? (float)(2 * duty - 1) : 0f;
        double phase = 0;
        float level = 0f; // envelope times volume at the sample before
        for (int i = 0; i < count; i++)
        {
            double t = i * invRate;
            float env = Envelope(tone, t, gate);
            if (env <= 0f && t > gate) break;

            double p = total > 0 ? Math.Min(t / total, 1.0) : 0.0;
            double f = exponential ? f0 * Math.Exp(p * logRatio) : f0 + (f1 - f0) * p;
            double semis = 0;
            if (tone.arpeggio.Length > 0)
                semis += tone.arpeggio[(int)(t / Math.Max(tone.arpeggioStep, 1e-4)) % tone.arpeggio.Length];
            if (tone.vibratoDepth != 0f && t >= tone.vibratoDelay)
                semis += tone.vibratoDepth * Math.Sin(2 * Math.PI * tone.vibratoRate * (t - tone.vibratoDelay));
            if (semis != 0) f *= Math.Exp(semis * SemitoneLog);

            double step = f * invRate;
            double before = phase;
            phase += step;
            bool wrapped = phase >= 1;
            if (wrapped)
            {
                phase -= Math.Floor(phase);
                if (wave == Wave.Noise) hold = NextNoise(ref noise);
            }
            else if (i == 0 && wave == Wave.Noise) hold = NextNoise(ref noise);

            float amp = env * tone.volume;
            if (bandLimit && step > 0 && step < 1)
            {
                int at = start + i;
                double unwrapped = before + step;
                // Each jump's size scales with the envelope where it happened, between this sample and the last.
                if (wave == Wave.Triangle)
                {
                    // The slope turns from +4 to −4 a cycle at the peak, and back at the trough.
                    float turn = (float)(8 * step);
                    if (before < 0.5 && unwrapped >= 0.5) Corner(buf, at, (unwrapped - 0.5) / step, -turn, level, amp);
                    if (wrapped) Corner(buf, at, (unwrapped - 1) / step, turn, level, amp);
                }
                else if (wrapped)
                {
                    double ago = (unwrapped - 1) / step;
                    Jump(buf, at, ago, wave == Wave.Saw ? -2f : 2f, level, amp);
                }
                if (wave == Wave.Square)
                {
                    if (before < duty && unwrapped >= duty) Jump(buf, at, (unwrapped - duty) / step, -2f, level, amp);
                    else if (unwrapped >= 1 + duty) Jump(buf, at, (unwrapped - 1 - duty) / step, -2f, level, amp);
                }
            }
            level = amp;

            float s = wave switch
            {
                Wave.Square => (phase < duty ? 1f : -1f) - offset,
                Wave.Triangle => 1f - 4f * MathF.Abs((float)phase - 0.5f),
                Wave.Saw => 2f * (float)phase - 1f,
                Wave.Sine => MathF.Sin(2f * MathF.PI * (float)phase),
                _ => hold,
            };
            buf[start + i] += s * amp;
        }
    }

    private static void Corner(float[] buf, int at, double ago, float turn, float levelBefore, float levelNow) =>
        BandLimitedStep.AddCorner(buf, at, ago, turn * (float)(levelNow + (levelBefore - levelNow) * ago));

    private static void Jump(float[] buf, int at, double ago, float height, float levelBefore, float levelNow) =>
        BandLimitedStep.Add(buf, at, ago, height * (float)(levelNow + (levelBefore - levelNow) * ago));

    /// <summary>Level 0..1 at t seconds into a note held for gate seconds.</summary>
    public static float Envelope(Tone tone, double t, double gate)
    {
        if (t < gate) return Held(tone, t);
        if (tone.release <= 0f) return 0f;
        double r = (t - gate) / tone.release;
        return r >= 1 ? 0f : (float)(Held(tone, gate) * (1 - r));
    }

    private static float Held(Tone tone, double t)
    {
        if (t < tone.attack) return (float)(t / tone.attack);
        t -= tone.attack;
        if (t < tone.decay) return (float)(1 - (1 - tone.sustainLevel) * (t / tone.decay));
        return tone.sustainLevel;
    }

    private static void LowPass(float[] buf, float cutoff, int sampleRate)
    {
        if (cutoff <= 0f || cutoff >= sampleRate / 2f) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        float y = 0f;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    // A gentle high-pass below hearing: what the pulses' own offsets leave (a sliding thud, a decaying
    // oscillation) does not push the speaker off its centre.
    private static void BlockDc(float[] buf, int sampleRate)
    {
        const double Corner = 20; // Hz
        float r = (float)Math.Exp(-2 * Math.PI * Corner / sampleRate);
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            buf[i] = y1;
        }
    }

    private static void FadeIn(float[] buf, int n)
    {
        n = Math.Min(n, buf.Length / 2);
        for (int i = 0; i < n; i++) buf[i] *= (float)i / n;
    }

    // Mixes are written to stay below full scale; this only guards a loud definition from clipping.
    private static void Limit(float[] buf)
    {
        float peak = 0f;
        foreach (var s in buf) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= Ceiling) return;
        float g = Ceiling / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    private static uint Seed(uint seed) => seed == 0 ? 0x6D2B79F5u : seed * 0x9E3779B1u | 1u;

    // xorshift32: uniform in −1..1.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
