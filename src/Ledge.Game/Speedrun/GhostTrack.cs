using System.Globalization;
using System.Text;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>One physics step of a ghost: where the runner stood, which sprite it showed and which way it faced.</summary>
public struct GhostSample
{
    public float X, Y;
    public short Sprite;
    public bool FacingLeft;
}

/// <summary>
/// The runner of a stored best, one sample per physics step from the level's load, per level of the run. Made while
/// the run is played, so drawing it later costs no simulation. Stored as text beside the run's recording:
/// <code>
/// ledge-ghost 1
/// content 3f2a…
/// sprites hero_idle_0 hero_run_0
/// level 3 2
/// 12.5 4 0 r
/// 12.55 4 1 l
/// end
/// </code>
/// </summary>
public sealed class GhostTrack
{
    private const string Magic = "ledge-ghost";
    // With room for every sprite a runner shows: the first showing of one comes in the middle of an attempt.
    private readonly List<string> _spriteNames = new(64);
    private readonly Dictionary<string, short> _spriteIndex = new(64, StringComparer.Ordinal);
    private readonly Dictionary<int, Section> _levels = new();

    public sealed class Section
    {
        // Five and a half minutes of steps (192 KiB) before the first growth, which would come in the middle of an attempt.
        internal GhostSample[] Samples;
        public int Count { get; internal set; }

        internal Section() => Samples = new GhostSample[16384];

        private Section(GhostSample[] samples)
        {
            Samples = samples;
            Count = samples.Length;
        }

        internal Section Copy() => new(Samples.AsSpan(0, Count).ToArray());
        public ref readonly GhostSample this[int i] => ref Samples[i];

        internal void Clear() => Count = 0;

        internal void Add(in GhostSample s)
        {
            if (Count == Samples.Length) Array.Resize(ref Samples, Count * 2);
            Samples[Count++] = s;
        }
    }

    public string Content { get; set; } = "";

    /// <summary>Names of the sprites the samples point at.</summary>
    public IReadOnlyList<string> SpriteNames => _spriteNames;

    public Section? Level(int level) => _levels.GetValueOrDefault(level);

    /// <summary>The section of <paramref name="level"/>, emptied: a retry starts the level's track again.</summary>
    public Section Restart(int level)
    {
        if (!_levels.TryGetValue(level, out var s)) _levels[level] = s = new Section();
        s.Clear();
        return s;
    }

    /// <summary>Takes <paramref name="from"/>'s section of <paramref name="level"/> (with its sprite names).</summary>
    public void CopyLevel(GhostTrack from, int level)
    {
        if (from.Level(level) is not { } source) return;
        var into = Restart(level);
        for (int i = 0; i < source.Count; i++)
        {
            var s = source.Samples[i];
            s.Sprite = s.Sprite < 0 ? (short)-1 : SpriteIdOf(from._spriteNames[s.Sprite]);
            into.Add(s);
        }
    }

    public void CopyAll(GhostTrack from)
    {
        foreach (int level in from._levels.Keys) CopyLevel(from, level);
    }

    /// <summary>
    /// A copy of this track's sections (only <paramref name="level"/>'s when given) that shares nothing with it, taken
    /// at once: no sprite is looked up and nothing is renumbered, so a finish can hand it to another thread.
    /// </summary>
    public GhostTrack Snapshot(int? level = null)
    {
        var copy = new GhostTrack { Content = Content };
        copy._spriteNames.AddRange(_spriteNames);
        foreach (var (name, id) in _spriteIndex) copy._spriteIndex[name] = id;
        foreach (var (l, section) in _levels)
            if (level is null || l == level) copy._levels[l] = section.Copy();
        return copy;
    }

    public short SpriteId(Sprite? sprite) => sprite is null ? (short)-1 : SpriteIdOf(sprite.Name);

    private short SpriteIdOf(string name)
    {
        if (_spriteIndex.TryGetValue(name, out var id)) return id;
        id = (short)_spriteNames.Count;
        _spriteNames.Add(name);
        _spriteIndex[name] = id;
        return id;
    }

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append(" 1\n");
        sb.Append("content ").Append(Content).Append('\n');
        sb.Append("sprites");
        foreach (var n in _spriteNames) sb.Append(' ').Append(n);
        sb.Append('\n');
        var levels = new List<int>(_levels.Keys);
        levels.Sort();
        foreach (int level in levels)
        {
            var s = _levels[level];
            sb.Append("level ").Append(level.ToString(inv)).Append(' ').Append(s.Count.ToString(inv)).Append('\n');
            for (int i = 0; i < s.Count; i++)
            {
                ref readonly var g = ref s.Samples[i];
                sb.Append(g.X.ToString("R", inv)).Append(' ').Append(g.Y.ToString("R", inv)).Append(' ')
                  .Append(g.Sprite.ToString(inv)).Append(' ').Append(g.FacingLeft ? 'l' : 'r').Append('\n');
            }
        }
        sb.Append("end\n");
        return sb.ToString();
    }

    /// <summary>Reads a ghost file; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static GhostTrack Parse(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int n = 0;
        string Next() => n < lines.Length ? lines[n++] : throw new InvalidDataException("truncated ghost track");
        if (Next() != Magic + " 1") throw new InvalidDataException("not a ghost track");
        var track = new GhostTrack();
        var content = Next();
        if (!content.StartsWith("content ", StringComparison.Ordinal)) throw new InvalidDataException("ghost track: expected content");
        track.Content = content[8..];
        var sprites = Next().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (sprites.Length == 0 || sprites[0] != "sprites") throw new InvalidDataException("ghost track: expected sprites");
        for (int i = 1; i < sprites.Length; i++)
        {
            track._spriteIndex[sprites[i]] = (short)track._spriteNames.Count;
            track._spriteNames.Add(sprites[i]);
        }
        while (true)
        {
            var line = Next();
            if (line == "end") return track;
            var head = line.Split(' ');
            if (head.Length != 3 || head[0] != "level" || !int.TryParse(head[1], NumberStyles.None, inv, out int level)
                || !int.TryParse(head[2], NumberStyles.None, inv, out int count) || count > 10_000_000)
                throw new InvalidDataException($"ghost track line {n}: expected \"level N COUNT\"");
            var section = track.Restart(level);
            for (int i = 0; i < count; i++)
            {
                var f = Next().Split(' ');
                if (f.Length != 4 || !float.TryParse(f[0], NumberStyles.Float, inv, out float x) || !float.TryParse(f[1], NumberStyles.Float, inv, out float y)
                    || !short.TryParse(f[2], NumberStyles.AllowLeadingSign, inv, out short sprite) || sprite >= track._spriteNames.Count
                    || f[3] is not ("l" or "r"))
                    throw new InvalidDataException($"ghost track line {n}: bad sample");
                section.Add(new GhostSample { X = x, Y = y, Sprite = sprite, FacingLeft = f[3] == "l" });
            }
        }
    }
}
