using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// What a run went through in one level, watched after every frame: the milestones it passed, its lowest hit
/// points, each door's states in order, the blocks broken, the enemies killed, the rockets that hit, and how far
/// a few named objects moved.
/// </summary>
public sealed class RunLog
{
    private readonly int _level;
    private readonly HashSet<string> _tracked;

    public RunLog(int level, params string[] tracked)
    {
        _level = level;
        _tracked = new HashSet<string>(tracked, StringComparer.Ordinal);
    }

    public int LowestHp { get; private set; } = int.MaxValue;
    /// <summary>Milestone names in the order first passed.</summary>
    public List<string> Milestones { get; } = new();
    /// <summary>Every milestone the level has.</summary>
    public List<string> LevelMilestones { get; } = new();
    /// <summary>Per door: its states as they changed, "off" (gone), "on" (there, not at full width) and "full".</summary>
    public Dictionary<string, List<string>> Doors { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> BrokenBlocks { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> DeadEnemies { get; } = new(StringComparer.Ordinal);
    public bool RocketHit { get; private set; }
    public bool RocketSeen { get; private set; }
    /// <summary>Per tracked object path: lowest and highest position, and its shown/hidden states in order.</summary>
    public Dictionary<string, Track> Tracks { get; } = new(StringComparer.Ordinal);

    public sealed class Track
    {
        public float MinX = float.MaxValue, MaxX = float.MinValue, MinY = float.MaxValue, MaxY = float.MinValue;
        public List<bool> Shown = new();
    }

    private List<Milestone>? _milestones;

    public void Look(GameHost host)
    {
        if (host.World.CurrentSceneIndex != _level) return;
        var objects = host.World.Objects;
        if (_milestones is null)
        {
            _milestones = new List<Milestone>();
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].GetComponent<Milestone>() is { } m) { _milestones.Add(m); LevelMilestones.Add(m.gameObject.name); }
        }
        if (host.Find<Player>(Tags.Player) is { } p)
        {
            if (p.hp < LowestHp) LowestHp = p.hp;
            var at = new System.Numerics.Vector2(p.transform.position.X, p.transform.position.Y);
            foreach (var m in _milestones)
            {
                var name = m.gameObject.name;
                if ((!m.standing || p.isGround) && m.Contains(at) && !Milestones.Contains(name)) Milestones.Add(name);
            }
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            if (o.GetComponent<Door>() is { } door) Note(o.name, StateOf(door));
            if (o.GetComponent<Block>() is { breaked: true }) BrokenBlocks.Add(o.name);
            if (o.GetComponent<EnemyRun>() is { dead: true }) DeadEnemies.Add(o.name);
            if (o.GetComponent<Rocket>() is { } rocket) { RocketSeen = true; RocketHit |= rocket.HasHit; }
            if (_tracked.Count > 0 && _tracked.Contains(o.transform.Path)) Follow(o);
        }
    }

    private static string StateOf(Door door)
    {
        if (!door.active) return "off";
        return door.sprite is { } s && (int)s.size.X != door.maxXScale ? "on" : "full";
    }

    private void Note(string door, string state)
    {
        if (!Doors.TryGetValue(door, out var states)) Doors[door] = states = new List<string>();
        if (states.Count == 0 || states[^1] != state) states.Add(state);
    }

    private void Follow(GameObject o)
    {
        if (!Tracks.TryGetValue(o.transform.Path, out var t)) Tracks[o.transform.Path] = t = new Track();
        if (t.Shown.Count == 0 || t.Shown[^1] != o.activeSelf) t.Shown.Add(o.activeSelf);
        var at = o.transform.position;
        // Where a killed enemy's body goes says nothing of the run.
        if (o.GetComponent<EnemyRun>() is { dead: true }) return;
        t.MinX = Math.Min(t.MinX, at.X); t.MaxX = Math.Max(t.MaxX, at.X);
        t.MinY = Math.Min(t.MinY, at.Y); t.MaxY = Math.Max(t.MaxY, at.Y);
    }

    /// <summary>
    /// Whether <paramref name="door"/> went through <paramref name="pattern"/>: states in order, not necessarily
    /// adjacent ("on" is also met by "full"); "=a b" is the whole history; "!off" means never in that state.
    /// </summary>
    public bool DoorWent(string door, string pattern)
    {
        var states = Doors.GetValueOrDefault(door) ?? new List<string>();
        if (pattern.StartsWith('!')) return !states.Contains(pattern[1..]);
        if (pattern.StartsWith('=')) return string.Join(' ', states) == pattern[1..];
        int at = 0;
        foreach (var want in pattern.Split(' '))
        {
            while (at < states.Count && !(states[at] == want || (want == "on" && states[at] == "full"))) at++;
            if (at == states.Count) return false;
            at++;
        }
        return true;
    }

    public string Describe() =>
        $"milestones [{string.Join(", ", Milestones)}] of [{string.Join(", ", LevelMilestones)}], lowest hp {LowestHp}, " +
        $"doors {{{string.Join("; ", Doors.Select(d => d.Key + ": " + string.Join(' ', d.Value)))}}}, " +
        $"broken [{string.Join(", ", BrokenBlocks)}], dead [{string.Join(", ", DeadEnemies)}], rocket seen {RocketSeen} hit {RocketHit}";
}
