/*
 * Builds effect and tune definitions from JSON text, checking names, types and ranges so that
 * rendering can start from complete values. ParseEffect and ParseTune open the document, wrap its
 * root in a Fields reader and pass child readers down to the layer, tone and channel methods. A
 * reader remembers the names it was asked for, and its Done call rejects the rest, so Done has to
 * come after the last read of that object. Note text becomes timed events in AddNotes, which
 * appends to a channel and advances its step count.
 */
using System.Text.Json;

namespace Ledge.Engine;

internal static partial class Synth
{
    /// <summary>
    /// Reads a sound effect: either one layer's fields at the top, or <c>"layers": [ ... ]</c>.
    /// Throws <see cref="ContentException"/> naming <paramref name="file"/> and the field.
    /// </summary>
    public static EffectDefinition ParseEffect(string json, string file)
    {
        using var doc = Open(json, file);
        var root = new Fields(doc.RootElement, file, "");
        var effect = new EffectDefinition
        {
            seed = (uint)root.Int("seed", 1, 0, int.MaxValue),
            length = root.Float("length", 0f, 0f, 60f),
        };
        // Has does not mark the field as read; the Array call does. With "layers" present, tone
        // fields beside it are never read, so root.Done rejects a file that mixes both forms.
        if (root.Has("layers"))
        {
            int i = 0;
            foreach (var item in root.Array("layers"))
                effect.layers.Add(ReadLayer(root.Child(item, $"layers[{i++}]")));
            if (effect.layers.Count == 0) throw root.Error("layers", "needs at least one layer");
        }
        else effect.layers.Add(ReadLayer(root));
        root.Done();
        if (effect.Length <= 0f) throw root.Error("release", "the effect lasts no time");
        return effect;
    }

    /// <summary>
    /// Reads a tune: tempo, step grid, named note patterns and channels that play them in sequence.
    /// Throws <see cref="ContentException"/> naming <paramref name="file"/> and the field.
    /// </summary>
    public static TuneDefinition ParseTune(string json, string file)
    {
        using var doc = Open(json, file);
        var root = new Fields(doc.RootElement, file, "");
        var tune = new TuneDefinition
        {
            tempo = root.Float("tempo", 120f, 20f, 400f),
            stepsPerBeat = root.Int("stepsPerBeat", 4, 1, 16),
            stepsPerBar = root.Int("stepsPerBar", 0, 0, 256),
            volume = root.Float("volume", 0.8f, 0f, 1f),
            seed = (uint)root.Int("seed", 1, 0, int.MaxValue),
        };
        // Filled before the channels are read, because their sequences look names up here; the
        // order of the two fields in the JSON does not matter. Names are case-sensitive.
        var patterns = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.Has("patterns"))
        {
            var p = root.Object("patterns");
            // Any name is allowed here, so this reader gets no Done call. The text is only stored:
            // its notes are parsed when a sequence plays the pattern, and a bad note is then
            // reported against that sequence entry.
            foreach (var prop in p.Element.EnumerateObject())
            {
                if (prop.Value.ValueKind != JsonValueKind.String) throw p.Error(prop.Name, "must be a string of notes");
                patterns[prop.Name] = prop.Value.GetString()!;
            }
        }
        int c = 0;
        foreach (var item in root.Array("channels"))
            tune.channels.Add(ReadChannel(root.Child(item, $"channels[{c++}]"), patterns, tune.stepsPerBar));
        if (tune.channels.Count == 0) throw root.Error("channels", "needs at least one channel");
        root.Done();
        // A channel may have neither notes nor a sequence and still parse, so a tune with nothing
        // to play is caught here, once all channels are in.
        if (tune.StepCount == 0) throw root.Error("channels", "no channel has any steps");
        return tune;
    }

    /// <summary>
    /// The caller owns the returned document and must keep it alive while any Fields reader uses
    /// its elements. When the root is not an object the caller never receives it, so it is disposed
    /// here before the throw.
    /// </summary>
    private static JsonDocument Open(string json, string file)
    {
        var doc = ContentJson.Document(file, json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new ContentException(file, null, null, "the definition must be a JSON object");
        }
        return doc;
    }

    /// <summary>
    /// Leaves Done to the caller, because a layer keeps its tone fields in the same object as its
    /// own. Absent fields take the fallbacks: an empty arpeggio and a vibratoDepth of 0 bend no
    /// pitch, and a lowPass of 0 makes the filter return without touching the samples.
    /// </summary>
    private static Tone ReadTone(Fields f) => new()
    {
        wave = f.Enum("wave", Wave.Square),
        duty = f.Float("duty", 0.5f, 0.05f, 0.95f),
        attack = f.Float("attack", 0.005f, 0f, 10f),
        decay = f.Float("decay", 0.05f, 0f, 10f),
        sustainLevel = f.Float("sustainLevel", 0.7f, 0f, 1f),
        release = f.Float("release", 0.05f, 0f, 10f),
        vibratoDepth = f.Float("vibratoDepth", 0f, 0f, 12f),
        vibratoRate = f.Float("vibratoRate", 0f, 0f, 100f),
        vibratoDelay = f.Float("vibratoDelay", 0f, 0f, 10f),
        arpeggio = f.Ints("arpeggio", -48, 48),
        arpeggioStep = f.Float("arpeggioStep", 0.05f, 0.001f, 10f),
        volume = f.Float("volume", 0.5f, 0f, 1f),
        lowPass = f.Float("lowPass", 0f, 0f, 20000f),
    };

    private static EffectLayer ReadLayer(Fields f)
    {
        var layer = new EffectLayer
        {
            tone = ReadTone(f),
            frequency = f.Float("frequency", 440f, 1f, 22050f),
            slide = f.Enum("slide", SlideCurve.Linear),
            sustain = f.Float("sustain", 0f, 0f, 60f),
            delay = f.Float("delay", 0f, 0f, 60f),
        };
        // Read after the initializer because its fallback is the frequency just read: a layer with
        // only "frequency": 880 runs from 880 to 880, a steady pitch.
        layer.endFrequency = f.Float("endFrequency", layer.frequency, 1f, 22050f);
        // A root layer shares its object with "seed" and "length", and ParseEffect checks that
        // object itself.
        if (!f.IsRoot) f.Done();
        return layer;
    }

    /// <summary>
    /// Notes, then each sequence entry, are appended to one channel, so a channel with both plays
    /// "notes" first. The bar-length check covers sequence entries and the ending, each on its own.
    /// </summary>
    private static TuneChannel ReadChannel(Fields f, Dictionary<string, string> patterns, int stepsPerBar)
    {
        var ch = new TuneChannel
        {
            name = f.String("name", ""),
            gate = f.Float("gate", 0.85f, 0.05f, 1f),
            volume = f.Float("volume", 1f, 0f, 1f),
        };
        // Tested first because Raw throws a plain KeyNotFoundException for an absent field,
        // without the file and path.
        if (!f.Has("instrument")) throw f.Error("instrument", "is missing (an object, or \"drums\")");
        var inst = f.Raw("instrument");
        if (inst.ValueKind == JsonValueKind.String)
        {
            // Nothing is assigned for "drums": the tone left null is what marks a drum channel,
            // both below and in Render.
            if (inst.GetString() != "drums") throw f.Error("instrument", "must be an object or \"drums\"");
        }
        else
        {
            var tf = f.Child(inst, "instrument");
            ch.tone = ReadTone(tf);
            tf.Done();
        }
        // Read for drum channels too, so the field is accepted there, but AddNotes applies it to
        // pitched notes alone.
        int transpose = f.Int("transpose", 0, -48, 48);
        bool drums = ch.tone is null;
        if (f.Has("notes")) AddNotes(ch, f.String("notes", ""), transpose, drums, f, "notes");
        if (f.Has("sequence"))
        {
            int i = 0;
            foreach (var item in f.Array("sequence"))
            {
                string field = $"sequence[{i++}]";
                if (item.ValueKind != JsonValueKind.String) throw f.Error(field, "must be a pattern name");
                string entry = item.GetString()!;
                // "bass+5" plays pattern "bass" five semitones up.
                int shift = 0;
                // The last sign counts, and it needs a name before it. "bass+5" splits at 4 into
                // "bass" and 5; in "lead-a" the tail "-a" is no number, so the whole entry is the
                // name. "verse-2" therefore means "verse" two semitones down, not a pattern of
                // that name.
                int sign = entry.LastIndexOfAny(['+', '-']);
                if (sign > 0 && int.TryParse(entry.AsSpan(sign), out shift)) entry = entry[..sign];
                else shift = 0;
                if (!patterns.TryGetValue(entry, out var text)) throw f.Error(field, $"names no pattern '{entry}'");
                // ch.steps runs on over the whole channel, so the difference is this entry's own
                // length. With 16 steps per bar, a pattern of 24 leaves 8 over and is refused;
                // stepsPerBar 0 turns the check off.
                int before = ch.steps;
                AddNotes(ch, text, transpose + shift, drums, f, field);
                int added = ch.steps - before;
                if (stepsPerBar > 0 && added % stepsPerBar != 0)
                    throw f.Error(field, $"pattern '{entry}' has {added} steps, not whole bars of {stepsPerBar}");
            }
        }
        if (f.Has("ending"))
        {
            // Parsed into a scratch channel so its steps count from 0; Render adds the tune's step
            // count to place the ending after the main part.
            var end = new TuneChannel();
            AddNotes(end, f.String("ending", ""), transpose, drums, f, "ending");
            if (stepsPerBar > 0 && end.steps % stepsPerBar != 0)
                throw f.Error("ending", $"has {end.steps} steps, not whole bars of {stepsPerBar}");
            ch.ending = end.notes;
            ch.endingSteps = end.steps;
        }
        f.Done();
        return ch;
    }

    // Tokens, one step each: "C4", "F#3", "Bb5" a note; "K" "S" "H" "O" "T" drum hits; "." a rest;
    // "-" holds the note before one step longer; ":n" after a note or hit makes it n steps. "|" is a bar line.
    private static void AddNotes(TuneChannel ch, string text, int transpose, bool drums, Fields f, string field)
    {
        // Both start afresh on each call, so a "-" that opens a pattern takes a step but does not
        // lengthen the last note of the pattern before it.
        int lastNote = -1;
        bool lastWasRest = true;
        foreach (var raw in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            // Just the bare token is a hold: "-:2" goes on to the note lookup and is rejected.
            if (raw == "-")
            {
                // After a rest, "-" is one more silent step: "C4 . -" takes three steps and C4
                // keeps one. "C4:2 -" makes the note three steps long.
                if (!lastWasRest && lastNote >= 0)
                {
                    var n = ch.notes[lastNote];
                    ch.notes[lastNote] = n with { Steps = n.Steps + 1 };
                }
                ch.steps++;
                continue;
            }
            string token = raw;
            int steps = 1;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                if (!int.TryParse(token.AsSpan(colon + 1), out steps) || steps < 1 || steps > 256)
                    throw f.Error(field, $"'{raw}' has a bad length");
                token = token[..colon];
            }
            if (token == ".")
            {
                ch.steps += steps;
                lastWasRest = true;
                continue;
            }
            // A drum key is the letter's position in DrumKeys, which Render uses as the index into
            // Kit, so the two must stay in the same order: "H" gives 2, the third entry.
            int key = drums ? DrumKeys.IndexOf(token, StringComparison.Ordinal) : ParseNote(token);
            // IndexOf also matches longer runs and the empty string: "SH" gives 1 and ":2" leaves
            // an empty token that gives 0. The length test refuses both.
            if (key < 0 || (drums && token.Length != 1))
                throw f.Error(field, drums ? $"'{raw}' is not a drum hit (one of {DrumKeys}, '.' or '-')" : $"'{raw}' is not a note like C4, F#3 or Bb5");
            if (!drums)
            {
                key += transpose;
                // Checked after transposing, so a note may be written outside the range if the
                // shift brings it in. 12 is C0 and 120 is one semitone above B8.
                if (key < 12 || key > 120) throw f.Error(field, $"'{raw}' is out of range after transposing");
            }
            // The note starts at the count before its own steps are added. Events are thus stored
            // in rising step order, which Render relies on when it stops a pass at the first note
            // beyond the end.
            ch.notes.Add(new NoteEvent(ch.steps, steps, key));
            lastNote = ch.notes.Count - 1;
            lastWasRest = false;
            ch.steps += steps;
        }
    }

    /// <summary>Midi key of a note name such as "C4", "F#3" or "Bb5"; -1 when it is not one.</summary>
    public static int ParseNote(string token)
    {
        if (token.Length < 2) return -1;
        int semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        // Tested before the accidental is applied, since "Cb4" rightly brings the semitone to -1.
        if (semitone < 0) return -1;
        int i = 1;
        // Only a lower-case "b" is a flat, while the letter itself may be either case: "Bb5" is 11
        // - 1 = 10, "BB5" is no note.
        if (token[i] == '#') { semitone++; i++; }
        else if (token[i] == 'b') { semitone--; i++; }
        if (i >= token.Length || !int.TryParse(token.AsSpan(i), out int octave) || octave < 0 || octave > 8) return -1;
        // C4 is 12 * 5 + 0 = 60 and A4 is 69, the key MidiToHz maps to 440 Hz.
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>An object's fields, read by name; every field must be known, and errors name the path.</summary>
    private sealed class Fields
    {
        private readonly string _file;
        private readonly string _path;
        /// <summary>
        /// Names asked for, whether or not the object has them; Done compares the object's fields
        /// with this set.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public Fields(JsonElement element, string file, string path)
        {
            Element = element;
            _file = file;
            _path = path;
        }

        public JsonElement Element { get; }
        public bool IsRoot => _path.Length == 0;

        /// <summary>
        /// The child has its own set of read names and needs its own Done. Paths nest through it:
        /// "instrument" under "channels[0]" reports as "channels[0].instrument".
        /// </summary>
        public Fields Child(JsonElement e, string name)
        {
            string path = Path(name);
            if (e.ValueKind != JsonValueKind.Object) throw new ContentException(_file, null, path, "must be an object");
            return new Fields(e, _file, path);
        }

        private string Path(string name) => _path.Length == 0 ? name : _path + "." + name;

        public ContentException Error(string name, string message) => new(_file, null, Path(name), message);

        /// <summary>
        /// An explicit null counts as present, so it fails the later type check instead of taking a
        /// fallback.
        /// </summary>
        public bool Has(string name) => Element.TryGetProperty(name, out _);

        public JsonElement Raw(string name)
        {
            _read.Add(name);
            return Element.GetProperty(name);
        }

        private bool TryGet(string name, out JsonElement value)
        {
            _read.Add(name);
            return Element.TryGetProperty(name, out value);
        }

        /// <summary>
        /// The fallback is returned without a range check. The kind is tested first because
        /// TryGetDouble throws on a value that is not a number, and the range is tested on the
        /// double before it is narrowed.
        /// </summary>
        public float Float(string name, float fallback, float min, float max)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) throw Error(name, "must be a number");
            if (d < min || d > max || double.IsNaN(d)) throw Error(name, $"{d} is outside {min}..{max}");
            return (float)d;
        }

        public int Int(string name, int fallback, int min, int max)
        {
            if (!TryGet(name, out var v)) return fallback;
            // TryGetInt32 refuses fractions such as 2.5 and values beyond 32 bits, so nothing is
            // rounded or wrapped.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(name, "must be a whole number");
            if (i < min || i > max) throw Error(name, $"{i} is outside {min}..{max}");
            return i;
        }

        public int[] Ints(string name, int min, int max)
        {
            if (!TryGet(name, out var v)) return [];
            if (v.ValueKind != JsonValueKind.Array) throw Error(name, "must be a list of whole numbers");
            var list = new int[v.GetArrayLength()];
            int k = 0;
            foreach (var e in v.EnumerateArray())
            {
                // k has not advanced yet, so the error names the offending element, counted from
                // 0.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i) || i < min || i > max)
                    throw Error($"{name}[{k}]", $"must be a whole number in {min}..{max}");
                list[k++] = i;
            }
            return list;
        }

        public string String(string name, string fallback)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String) throw Error(name, "must be a string");
            return v.GetString()!;
        }

        public T Enum<T>(string name, T fallback) where T : struct, Enum
        {
            if (!TryGet(name, out var v)) return fallback;
            // TryParse also accepts numeric text, so "2" could pass as a defined value; the digit
            // test limits input to names. Reading the first character is possible because TryParse
            // has already failed on an empty string.
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var value)
                && System.Enum.IsDefined(value) && !char.IsDigit(v.GetString()![0]))
                return value;
            throw Error(name, $"must be one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
        }

        public JsonElement.ArrayEnumerator Array(string name)
        {
            if (!TryGet(name, out var v)) throw Error(name, "is missing");
            if (v.ValueKind != JsonValueKind.Array) throw Error(name, "must be a list");
            return v.EnumerateArray();
        }

        public Fields Object(string name)
        {
            if (!TryGet(name, out var v)) throw Error(name, "is missing");
            return Child(v, name);
        }

        /// <summary>Rejects fields nobody read: a misspelt field is an error, not a silent default.</summary>
        public void Done()
        {
            // Stops at the first unread field, so a file with several misspellings reports one at
            // a time.
            foreach (var p in Element.EnumerateObject())
                if (!_read.Contains(p.Name)) throw Error(p.Name, "is not a known field");
        }
    }
}
