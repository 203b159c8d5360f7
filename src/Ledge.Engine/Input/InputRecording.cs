using System.Globalization;
using System.Text;

namespace Ledge.Engine;

/// <summary>
/// The device state of one frame as a recording keeps it: the frame's real seconds, and every key and
/// gamepad button down, every non-zero gamepad axis and every pointer.
/// </summary>
public sealed class InputFrame
{
    public float Seconds { get; init; }
    public bool GamepadConnected { get; init; }
    /// <summary>Bit <c>(int)key</c> set while that key is down.</summary>
    public UInt128 Keys { get; init; }
    /// <summary>Bit <c>(int)button</c> set while that button is down.</summary>
    public uint Buttons { get; init; }
    /// <summary>Indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] Axes { get; init; } = new float[InputRecording.AxisCount];
    public PointerState[] Pointers { get; init; } = Array.Empty<PointerState>();
    /// <summary>Mouse-wheel notches of the frame.</summary>
    public float Wheel { get; init; }

    public bool IsKeyDown(Key key) => (Keys & (UInt128.One << (int)key)) != 0;
    public bool IsButtonDown(GamepadButton button) => (Buttons & (1u << (int)button)) != 0;
}

/// <summary>
/// A recorded run: the header that fixes the start (seed, scene, difficulty, speedrun mode, language)
/// and the device state of every frame, so a replay reproduces the run bit for bit.
/// Stored as versioned text, one frame a line:
/// <code>
/// ledge-input 1
/// seed 42
/// scene 1
/// difficulty Normal
/// speedrun false
/// language English
/// clock 2026-06-01T12:00:00
/// network false
/// frames 2
/// 0.016
/// 0.016 g k=A,W b=South a=LeftX:-0.5 p=0:960:540:1
/// end
/// </code>
/// The clock (the local date and time the run began at) and the network flag fix what the device told the game;
/// recordings made before they existed lack both lines and replay on a fixed clock without a network.
/// A frame line is its seconds (shortest text that reads back to the same float), then optional fields:
/// <c>g</c> gamepad connected, <c>k=</c> keys down, <c>b=</c> buttons down, <c>a=</c> axis:value pairs,
/// <c>p=</c> pointers as id:x:y:down separated by ';', <c>w=</c> mouse-wheel notches.
/// </summary>
public sealed class InputRecording
{
    public const int FormatVersion = 1;
    private const string Magic = "ledge-input";
    private const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss";
    /// <summary>The clock of recordings that name none.</summary>
    public static readonly DateTime DefaultClock = new(2026, 6, 1, 12, 0, 0);
    internal const int AxisCount = (int)GamepadAxis.RightTrigger + 1;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    public int Version { get; init; } = FormatVersion;
    public ulong Seed { get; set; }
    public int StartScene { get; set; }
    public string Difficulty { get; set; } = "";
    public bool Speedrun { get; set; }
    public string Language { get; set; } = "";
    /// <summary>The device's local date and time when the run began.</summary>
    public DateTime Clock { get; set; } = DefaultClock;
    /// <summary>Whether the device reported a network.</summary>
    public bool Network { get; set; }
    /// <summary>
    /// Further header lines (<c>key value</c>, between "network" and "frames"), in file order; keys this build does not
    /// know are kept and written back, so a recording can carry what later tools add.
    /// </summary>
    public OrderedDictionary<string, string> Header { get; } = new(StringComparer.Ordinal);
    public List<InputFrame> Frames { get; } = new();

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

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> with a one-line reason on bad input.</summary>
    public static InputRecording Load(string path)
    {
        string text = File.ReadAllText(path);
        try { return Parse(text); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    /// <summary>Writes the recording whole to a temporary file beside <paramref name="path"/> and renames it over.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(ToText());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    public string ToText()
    {
        CheckHeaderText(Difficulty, "difficulty");
        CheckHeaderText(Language, "language");
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("scene ").Append(StartScene.ToString(inv)).Append('\n');
        sb.Append("difficulty ").Append(Difficulty).Append('\n');
        sb.Append("speedrun ").Append(Speedrun ? "true" : "false").Append('\n');
        sb.Append("language ").Append(Language).Append('\n');
        sb.Append("clock ").Append(Clock.ToString(ClockFormat, inv)).Append('\n');
        sb.Append("network ").Append(Network ? "true" : "false").Append('\n');
        AppendHeader(sb);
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
        sb.Append("end\n");
        return sb.ToString();
    }

    private void AppendHeader(StringBuilder sb)
    {
        foreach (var (key, value) in Header)
        {
            if (!IsHeaderKey(key)) throw new InvalidOperationException($"Recording header key \"{key}\" is not a word of letters, digits, '.', '-' or '_'.");
            CheckHeaderText(value, key);
            sb.Append(key).Append(' ').Append(value).Append('\n');
        }
    }

    /// <summary>Header keys are one word, so a line splits at its first space; "frames" ends the header.</summary>
    private static bool IsHeaderKey(string key)
    {
        if (key.Length == 0 || key == "frames" || !char.IsAsciiLetter(key[0])) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '-' or '_')) return false;
        return true;
    }

    private static void ReadHeader(string[] lines, ref int n, InputRecording rec)
    {
        while (n < lines.Length && !lines[n].StartsWith("frames ", StringComparison.Ordinal) && lines[n] != "frames")
        {
            string line = lines[n];
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space];
            if (!IsHeaderKey(key) || rec.Header.ContainsKey(key))
                throw new InvalidDataException($"line {n + 1}: expected \"frames ...\", found \"{Shorten(line)}\".");
            rec.Header[key] = space < 0 ? "" : line[(space + 1)..];
            n++;
        }
    }

    private static void CheckHeaderText(string value, string field)
    {
        if (value.Contains('\n') || value.Contains('\r'))
            throw new InvalidOperationException($"Recording {field} cannot hold a line break.");
    }

    /// <summary>Parses recording text; throws <see cref="InvalidDataException"/> with a one-line reason on bad input.</summary>
    public static InputRecording Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int n = 0;
        string Next(string expecting)
        {
            if (n >= lines.Length || (n == lines.Length - 1 && lines[n].Length == 0))
                throw new InvalidDataException($"truncated: expected {expecting} at line {n + 1}.");
            return lines[n++];
        }
        string Field(string key)
        {
            string line = Next($"\"{key}\"");
            if (!line.StartsWith(key + " ", StringComparison.Ordinal) && line != key)
                throw new InvalidDataException($"line {n}: expected \"{key} ...\", found \"{Shorten(line)}\".");
            return line.Length > key.Length ? line[(key.Length + 1)..] : "";
        }

        string first = Next("the header");
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new InvalidDataException("not an input recording (wrong magic).");
        if (!int.TryParse(first[(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new InvalidDataException($"line 1: bad format version \"{Shorten(first)}\".");
        if (version != FormatVersion)
            throw new InvalidDataException($"format version {version} is not supported (this build reads {FormatVersion}).");

        var rec = new InputRecording { Version = version };
        rec.Seed = ulong.TryParse(Field("seed"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
            ? seed : throw new InvalidDataException($"line {n}: bad seed.");
        rec.StartScene = int.TryParse(Field("scene"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int scene) && scene >= 0
            ? scene : throw new InvalidDataException($"line {n}: bad start scene.");
        rec.Difficulty = Field("difficulty");
        rec.Speedrun = Field("speedrun") switch
        {
            "true" => true,
            "false" => false,
            _ => throw new InvalidDataException($"line {n}: speedrun is true or false."),
        };
        rec.Language = Field("language");
        if (n < lines.Length && lines[n].StartsWith("clock ", StringComparison.Ordinal))
            rec.Clock = DateTime.TryParseExact(Field("clock"), ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var clock)
                ? clock : throw new InvalidDataException($"line {n}: bad clock (expected {ClockFormat}).");
        if (n < lines.Length && lines[n].StartsWith("network ", StringComparison.Ordinal))
            rec.Network = Field("network") switch
            {
                "true" => true,
                "false" => false,
                _ => throw new InvalidDataException($"line {n}: network is true or false."),
            };
        ReadHeader(lines, ref n, rec);
        int count = int.TryParse(Field("frames"), NumberStyles.None, CultureInfo.InvariantCulture, out int c)
            ? c : throw new InvalidDataException($"line {n}: bad frame count.");

        for (int i = 0; i < count; i++)
        {
            string line = n < lines.Length ? lines[n] : "";
            if (line == "end" || (n >= lines.Length - 1 && line.Length == 0))
                throw new InvalidDataException($"truncated: {i} of {count} frames.");
            n++;
            rec.Frames.Add(ParseFrame(line, n));
        }
        if (Next("\"end\"") != "end")
            throw new InvalidDataException($"line {n}: expected \"end\" after {count} frames.");
        for (; n < lines.Length; n++)
            if (lines[n].Length != 0) throw new InvalidDataException($"line {n + 1}: text after \"end\".");
        return rec;
    }

    private static InputFrame ParseFrame(string line, int lineNumber)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new InvalidDataException($"line {lineNumber}: empty frame.");
        float seconds = Number(parts[0], lineNumber, "frame seconds");
        if (seconds < 0) throw new InvalidDataException($"line {lineNumber}: negative frame seconds.");
        bool gamepad = false;
        UInt128 keys = 0;
        uint buttons = 0;
        var axes = new float[AxisCount];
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
                        axes[(int)Name<GamepadAxis>(kv[0], lineNumber, "axis")] = Number(kv[1], lineNumber, "axis value");
                    }
                    break;
                case 'p':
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
            Seconds = seconds, GamepadConnected = gamepad, Keys = keys, Buttons = buttons, Axes = axes,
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
