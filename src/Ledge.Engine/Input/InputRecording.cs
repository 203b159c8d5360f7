using System.Globalization;
using System.Text;

namespace Ledge.Engine;

/// <summary>
/// The device state of one frame as a recording keeps it: the frame's real seconds, and every key and
/// gamepad button down, every non-zero gamepad axis and every pointer.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Real seconds of the frame.</summary>
    public float Seconds { get; init; }
    /// <summary>Whether a pad was plugged in.</summary>
    public bool GamepadConnected { get; init; }
    /// <summary>Bit <c>(int)key</c> set while that key is down.</summary>
    public UInt128 Keys { get; init; }
    /// <summary>Bit <c>(int)button</c> set while that button is down.</summary>
    public uint Buttons { get; init; }
    /// <summary>Indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] Axes { get; init; } = new float[InputRecording.AxisCount];
    /// <summary>Pointers of the frame, reference canvas pixels.</summary>
    public PointerState[] Pointers { get; init; } = Array.Empty<PointerState>();
    /// <summary>Mouse-wheel notches of the frame.</summary>
    public float Wheel { get; init; }

    /// <summary>Whether the key was down in the frame.</summary>
    public bool IsKeyDown(Key key) => (Keys & (UInt128.One << (int)key)) != 0;
    /// <summary>Whether the pad button was down in the frame.</summary>
    public bool IsButtonDown(GamepadButton button) => (Buttons & (1u << (int)button)) != 0;
}

/// <summary>
/// A recorded run: the header that fixes the start and the device state of every frame, so a replay reproduces the
/// run bit for bit. The engine's own header lines are the seed, the start scene, the clock and the network answer;
/// everything else (the game's difficulty, speedrun mode, language, bindings, a speedrun attempt's start state) is a
/// <c>key value</c> line of <see cref="Header"/> that the game fills and reads. Stored as versioned text, one frame a line:
/// <code>
/// ledge-input 2
/// seed 42
/// scene 1
/// clock 2026-06-01T12:00:00
/// network false
/// difficulty Normal
/// speedrun false
/// language English
/// frames 2
/// 0.016
/// 0.016 g k=A,W b=South a=LeftX:-0.5 p=0:960:540:1
/// end
/// </code>
/// Version 1 (still read) had "difficulty", "speedrun" and "language" on fixed lines after "scene"; they are read
/// into the header. The clock (the local date and time the run began at) and the network flag fix what the device
/// told the game; recordings made before they existed lack both lines and replay on a fixed clock without a network.
/// A frame line is its seconds (shortest text that reads back to the same float), then optional fields:
/// <c>g</c> gamepad connected, <c>k=</c> keys down, <c>b=</c> buttons down, <c>a=</c> axis:value pairs,
/// <c>p=</c> pointers as id:x:y:down separated by ';', <c>w=</c> mouse-wheel notches.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The version this build writes; it reads this one and every earlier one.</summary>
    public const int FormatVersion = 2;
    private const string Magic = "ledge-input";
    private const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss";
    /// <summary>The clock of recordings that name none.</summary>
    public static readonly DateTime DefaultClock = new(2026, 6, 1, 12, 0, 0);
    internal const int AxisCount = (int)GamepadAxis.RightTrigger + 1;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    // Shared by every read frame without a deflected axis: a long recording is mostly such frames.
    private static readonly float[] NoAxes = new float[AxisCount];
    private const int MaxLineLength = 4096;

    /// <summary>The longest frame a recording may hold: the window's own cap on a frame.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>Pointers one frame may carry; devices report a handful of touches at most.</summary>
    public const int MaxPointers = 16;
    /// <summary>Four hours of frames at 60 a second.</summary>
    public const int MaxFrames = 4 * 60 * 60 * 60;
    /// <summary>Largest recording text read: a generous 64 bytes a frame.</summary>
    public const long MaxBytes = MaxFrames * 64L;

    /// <summary>The format version the recording was read with.</summary>
    public int Version { get; init; } = FormatVersion;
    /// <summary>The world's random seed.</summary>
    public ulong Seed { get; set; }
    /// <summary>Index of the scene the run began in.</summary>
    public int StartScene { get; set; }
    /// <summary>The device's local date and time when the run began.</summary>
    public DateTime Clock { get; set; } = DefaultClock;
    /// <summary>Whether the device reported a network.</summary>
    public bool Network { get; set; }
    /// <summary>The device state of every frame, in order.</summary>
    public List<InputFrame> Frames { get; } = new();
    private readonly Dictionary<string, int> _headerLines = new(StringComparer.Ordinal);

    /// <summary>The line a header value was read from (for messages about its value); 0 when not read from text.</summary>
    public int HeaderLine(string key) => _headerLines.GetValueOrDefault(key);
    /// <summary>
    /// The game's header lines (<c>key value</c>, between "network" and "frames"), in file order: its start choices,
    /// bindings, assists, a speedrun attempt's start state and content hash; keys this build does not know are kept
    /// and written back, so a recording can carry what later tools add.
    /// </summary>
    public RecordingHeader Header { get; } = new();
    /// <summary>Events by frame, in order (a pause from the window losing focus, an assist changed).</summary>
    public List<InputEvent> Events { get; } = new();

    /// <summary>Total real seconds of all frames.</summary>
    public double Duration
    {
        get
        {
            double t = 0;
            foreach (var f in Frames) t += f.Seconds;
            return t;
        }
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> with a one-line reason naming the file and the line on bad input.</summary>
    public static InputRecording Load(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > MaxBytes)
                throw new InvalidDataException($"{stream.Length} bytes is more than a recording may hold ({MaxBytes} bytes).");
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
            return Read(reader);
        }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    /// <summary>Writes the recording whole through <see cref="AtomicFile"/>: a crash leaves the old file or the new one.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var bytes = new UTF8Encoding(false).GetBytes(ToText());
        // A file no build could read back is not written.
        if (bytes.Length > MaxBytes) throw new IOException($"the recording would take {bytes.Length} bytes, more than a recording may hold ({MaxBytes})");
        AtomicFile.WriteAllBytes(full, bytes);
    }

    /// <summary>The recording as its stored text; a header value that would break the one-line format throws.</summary>
    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("scene ").Append(StartScene.ToString(inv)).Append('\n');
        sb.Append("clock ").Append(Clock.ToString(ClockFormat, inv)).Append('\n');
        sb.Append("network ").Append(Network ? "true" : "false").Append('\n');
        WriteHeaderExtras(sb);
        sb.Append("frames ").Append(Frames.Count.ToString(inv)).Append('\n');
        foreach (var f in Frames)
        {
            sb.Append(f.Seconds.ToString("R", inv));
            if (f.GamepadConnected) sb.Append(" g");
            if (f.Keys != 0)
            {
                sb.Append(" k=");
                bool first = true;
                foreach (var k in AllKeys)
                    if (k != Key.None && f.IsKeyDown(k)) { if (!first) sb.Append(','); sb.Append(k); first = false; }
            }
            if (f.Buttons != 0)
            {
                sb.Append(" b=");
                bool first = true;
                foreach (var b in AllButtons)
                    if (f.IsButtonDown(b)) { if (!first) sb.Append(','); sb.Append(b); first = false; }
            }
            bool anyAxis = false;
            for (int i = 0; i < f.Axes.Length; i++)
            {
                if (f.Axes[i] == 0f) continue;
                sb.Append(anyAxis ? "," : " a=").Append((GamepadAxis)i).Append(':').Append(f.Axes[i].ToString("R", inv));
                anyAxis = true;
            }
            for (int i = 0; i < f.Pointers.Length; i++)
            {
                var p = f.Pointers[i];
                sb.Append(i == 0 ? " p=" : ";").Append(p.Id.ToString(inv)).Append(':')
                  .Append(p.Position.X.ToString("R", inv)).Append(':').Append(p.Position.Y.ToString("R", inv))
                  .Append(':').Append(p.Down ? '1' : '0');
            }
            if (f.Wheel != 0f) sb.Append(" w=").Append(f.Wheel.ToString("R", inv));
            sb.Append('\n');
        }
        WriteEvents(sb);
        sb.Append("end\n");
        return sb.ToString();
    }

    private void WriteHeaderExtras(StringBuilder sb)
    {
        foreach (var (key, value) in Header)
        {
            CheckHeaderText(value, key);
            sb.Append(key).Append(' ').Append(value).Append('\n');
        }
    }

    // Events follow the frames as "event FRAME NAME [VALUE]"; recordings without any have none of these lines.
    private void WriteEvents(StringBuilder sb)
    {
        foreach (var e in Events)
        {
            CheckHeaderText(e.Value, "event value");
            if (!RecordingHeader.IsKey(e.Name)) throw new InvalidOperationException($"Recording event name \"{e.Name}\" is not one word.");
            sb.Append("event ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.Name);
            if (e.Value.Length > 0) sb.Append(' ').Append(e.Value);
            sb.Append('\n');
        }
    }

    // "event FRAME NAME [VALUE]", after the frames, in frame order.
    private static void ReadEvent(InputRecording rec, string line, int number)
    {
        string[] parts = line.Split(' ', 4);
        if (parts.Length < 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
            || frame >= rec.Frames.Count || !RecordingHeader.IsKey(parts[2]))
            throw new InvalidDataException($"line {number}: bad event \"{Shorten(line)}\".");
        if (rec.Events.Count > 0 && rec.Events[^1].Frame > frame)
            throw new InvalidDataException($"line {number}: events out of frame order.");
        rec.Events.Add(new InputEvent(frame, parts[2], parts.Length > 3 ? parts[3] : ""));
    }

    private static void CheckHeaderText(string value, string field)
    {
        if (value.Contains('\n') || value.Contains('\r'))
            throw new InvalidOperationException($"Recording {field} cannot hold a line break.");
    }

    /// <summary>Parses recording text; throws <see cref="InvalidDataException"/> with a one-line reason on bad input.</summary>
    public static InputRecording Parse(string text) => Read(new StringReader(text));

    /// <summary>
    /// Reads a recording line by line, holding only the frames it has read; throws <see cref="InvalidDataException"/>
    /// with a one-line reason naming the line on bad input, on a frame count above <see cref="MaxFrames"/> and on more
    /// than <see cref="MaxBytes"/> of text.
    /// </summary>
    public static InputRecording Read(TextReader reader)
    {
        var lines = new LineReader(reader);
        string Next(string expecting) =>
            lines.Next() ?? throw new InvalidDataException($"line {lines.Number + 1}: truncated, expected {expecting}.");
        string Field(string key)
        {
            string line = Next($"\"{key}\"");
            if (!line.StartsWith(key + " ", StringComparison.Ordinal) && line != key)
                throw new InvalidDataException($"line {lines.Number}: expected \"{key} ...\", found \"{Shorten(line)}\".");
            return line.Length > key.Length ? line[(key.Length + 1)..] : "";
        }

        string first = Next("the header");
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new InvalidDataException("line 1: not an input recording (wrong magic).");
        if (!int.TryParse(first[(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new InvalidDataException($"line 1: bad format version \"{Shorten(first)}\".");
        if (version < 1 || version > FormatVersion)
            throw new InvalidDataException($"line 1: format version {version} is not supported (this build reads 1 to {FormatVersion}).");

        var rec = new InputRecording { Version = version };
        rec.Seed = ulong.TryParse(Field("seed"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
            ? seed : throw new InvalidDataException($"line {lines.Number}: bad seed.");
        rec.StartScene = int.TryParse(Field("scene"), NumberStyles.None, CultureInfo.InvariantCulture, out int scene)
            ? scene : throw new InvalidDataException($"line {lines.Number}: bad start scene.");
        rec._headerLines["scene"] = lines.Number;
        if (version == 1)
        {
            // Version 1's fixed lines of the game's start choices, taken into the header as version 2 keeps them.
            foreach (var key in (ReadOnlySpan<string>)["difficulty", "speedrun", "language"])
            {
                rec.Header.SetRead(key, Field(key));
                rec._headerLines[key] = lines.Number;
            }
        }
        string line = Next("\"frames\"");
        while (!line.StartsWith("frames ", StringComparison.Ordinal) && line != "frames")
        {
            if (!ReadOptionalHeader(rec, line, lines.Number))
                throw new InvalidDataException($"line {lines.Number}: expected \"frames ...\", found \"{Shorten(line)}\".");
            line = Next("\"frames\"");
        }
        if (!int.TryParse(line.Length > 7 ? line[7..] : "", NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            throw new InvalidDataException($"line {lines.Number}: bad frame count.");
        if (count > MaxFrames)
            throw new InvalidDataException($"line {lines.Number}: {count} frames is more than a recording may hold ({MaxFrames}, four hours).");

        for (int i = 0; i < count; i++)
        {
            string? frame = lines.Next();
            if (frame is null || frame == "end")
                throw new InvalidDataException($"line {(frame is null ? lines.Number + 1 : lines.Number)}: truncated, {i} of {count} frames.");
            rec.Frames.Add(ParseFrame(frame, lines.Number));
        }
        string after = Next("\"end\"");
        while (after.StartsWith("event ", StringComparison.Ordinal))
        {
            ReadEvent(rec, after, lines.Number);
            after = Next("\"end\"");
        }
        if (after != "end")
            throw new InvalidDataException($"line {lines.Number}: expected \"end\" after {count} frames.");
        while (lines.Next() is { } rest)
            if (rest.Length != 0) throw new InvalidDataException($"line {lines.Number}: text after \"end\".");
        return rec;
    }

    /// <summary>
    /// A header line that recordings made before it existed lack (between "language" and "frames"); false for a line
    /// that is none of them.
    /// </summary>
    private static bool ReadOptionalHeader(InputRecording rec, string line, int number)
    {
        if (line.StartsWith("clock ", StringComparison.Ordinal))
        {
            rec.Clock = DateTime.TryParseExact(line[6..], ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var clock)
                ? clock : throw new InvalidDataException($"line {number}: bad clock (expected {ClockFormat}).");
            return true;
        }
        if (line.StartsWith("network ", StringComparison.Ordinal))
        {
            rec.Network = line[8..] switch
            {
                "true" => true,
                "false" => false,
                _ => throw new InvalidDataException($"line {number}: network is true or false."),
            };
            return true;
        }
        int space = line.IndexOf(' ');
        string key = space < 0 ? line : line[..space];
        if (!RecordingHeader.IsKey(key) || RecordingHeader.IsReserved(key)) return false;
        if (rec.Header.ContainsKey(key)) throw new InvalidDataException($"line {number}: header key \"{key}\" appears twice.");
        rec.Header[key] = space < 0 ? "" : line[(space + 1)..];
        rec._headerLines[key] = number;
        return true;
    }

    /// <summary>
    /// Lines of at most <see cref="MaxLineLength"/> characters out of at most <see cref="MaxBytes"/>, so no edited file
    /// can make the reader hold more than one short line beyond the frames. A final line break ends the text.
    /// </summary>
    private sealed class LineReader(TextReader reader)
    {
        private readonly char[] _buffer = new char[1 << 14];
        private readonly StringBuilder _line = new();
        private int _pos, _length;
        private long _read;
        private bool _ended;

        /// <summary>The number of the line last returned (1 for the first).</summary>
        public int Number { get; private set; }

        public string? Next()
        {
            if (_ended) return null;
            _line.Clear();
            while (true)
            {
                if (_pos == _length)
                {
                    try { _length = reader.Read(_buffer, 0, _buffer.Length); }
                    catch (DecoderFallbackException) { throw new InvalidDataException($"line {Number + 1}: not text (invalid UTF-8)."); }
                    _pos = 0;
                    _read += _length;
                    if (_read > MaxBytes)
                        throw new InvalidDataException($"line {Number + 1}: more text than a recording may hold ({MaxBytes} bytes).");
                    if (_length == 0)
                    {
                        _ended = true;
                        if (_line.Length == 0) return null;
                        Number++;
                        return _line.ToString();
                    }
                }
                int start = _pos;
                int end = Array.IndexOf(_buffer, '\n', start, _length - start);
                int stop = end < 0 ? _length : end;
                if (_line.Length + (stop - start) > MaxLineLength)
                    throw new InvalidDataException($"line {Number + 1}: longer than {MaxLineLength} characters.");
                _line.Append(_buffer, start, stop - start);
                if (end < 0) { _pos = _length; continue; }
                _pos = end + 1;
                Number++;
                if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
                return _line.ToString();
            }
        }
    }

    private static InputFrame ParseFrame(string line, int lineNumber)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new InvalidDataException($"line {lineNumber}: empty frame.");
        float seconds = Number(parts[0], lineNumber, "frame seconds");
        if (seconds < 0) throw new InvalidDataException($"line {lineNumber}: negative frame seconds.");
        if (seconds > MaxFrameSeconds)
            throw new InvalidDataException($"line {lineNumber}: frame seconds {Shorten(parts[0])} is longer than a frame may last ({MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} s).");
        bool gamepad = false;
        UInt128 keys = 0;
        uint buttons = 0;
        float[]? axes = null;
        var pointers = new List<PointerState>();
        float wheel = 0f;
        for (int i = 1; i < parts.Length; i++)
        {
            string p = parts[i];
            if (p == "g") { gamepad = true; continue; }
            if (p.Length < 2 || p[1] != '=') throw new InvalidDataException($"line {lineNumber}: unknown field \"{Shorten(p)}\".");
            var items = p[2..].Split(p[0] == 'p' ? ';' : ',');
            switch (p[0])
            {
                case 'k':
                    foreach (var item in items) keys |= UInt128.One << (int)Name<Key>(item, lineNumber, "key");
                    break;
                case 'b':
                    foreach (var item in items) buttons |= 1u << (int)Name<GamepadButton>(item, lineNumber, "button");
                    break;
                case 'a':
                    foreach (var item in items)
                    {
                        var kv = item.Split(':');
                        if (kv.Length != 2) throw new InvalidDataException($"line {lineNumber}: bad axis \"{Shorten(item)}\".");
                        axes ??= new float[AxisCount];
                        axes[(int)Name<GamepadAxis>(kv[0], lineNumber, "axis")] = Number(kv[1], lineNumber, "axis value");
                    }
                    break;
                case 'p':
                    if (items.Length > MaxPointers)
                        throw new InvalidDataException($"line {lineNumber}: {items.Length} pointers is more than a frame may carry ({MaxPointers}).");
                    foreach (var item in items)
                    {
                        var f = item.Split(':');
                        if (f.Length != 4 || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                            || f[3] is not ("0" or "1"))
                            throw new InvalidDataException($"line {lineNumber}: bad pointer \"{Shorten(item)}\".");
                        pointers.Add(new PointerState(id, new(Number(f[1], lineNumber, "pointer x"), Number(f[2], lineNumber, "pointer y")), f[3] == "1"));
                    }
                    break;
                case 'w':
                    wheel = Number(p[2..], lineNumber, "wheel");
                    break;
                default:
                    throw new InvalidDataException($"line {lineNumber}: unknown field \"{Shorten(p)}\".");
            }
        }
        return new InputFrame
        {
            Seconds = seconds, GamepadConnected = gamepad, Keys = keys, Buttons = buttons, Axes = axes ?? NoAxes,
            Pointers = pointers.Count == 0 ? Array.Empty<PointerState>() : pointers.ToArray(), Wheel = wheel,
        };
    }

    private static float Number(string s, int line, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InvalidDataException($"line {line}: bad {what} \"{Shorten(s)}\".");
        return v;
    }

    private static T Name<T>(string s, int line, string what) where T : struct, Enum
    {
        // Enum.TryParse also takes numbers; a recording names its controls.
        if (s.Length == 0 || !char.IsLetter(s[0]) || !Enum.TryParse(s, ignoreCase: false, out T value) || !Enum.IsDefined(value))
            throw new InvalidDataException($"line {line}: unknown {what} \"{Shorten(s)}\".");
        return value;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
