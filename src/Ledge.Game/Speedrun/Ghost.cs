using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// In a speedrun level: records this attempt's runner into its ghost track, one sample per physics step, and draws
/// the personal best's runner as a translucent copy of the character (its sprite, so its skin and animation, and
/// its facing) at the same step of its run. The best is the level's best run, or in a full-game run the best full
/// run's pass through this level (the level's own best until a full run has been finished). Nothing is drawn when ghosts are switched off, when there is no best, or when
/// the best was made on other content. Drawing allocates nothing: the track is read from arrays loaded at start.
/// </summary>
public sealed class Ghost : Component
{
    /// <summary>Preference (int, 1 on, 0 off; on when missing): whether the best's ghost is drawn.</summary>
    public const string EnabledKey = "speedrun.ghost";
    public Color color = new(0.75f, 0.9f, 1f, 0.45f);
    public int sortingOrder = 19;

    private Speedruns? _runs;
    private GhostTrack.Section? _best;
    private Sprite?[] _sprites = Array.Empty<Sprite?>();
    private SpriteRenderer? _renderer;
    private int _steps;

    /// <summary>True when a best's runner is drawn in this level.</summary>
    public bool HasBest => _best is not null;

    public static bool Enabled(World world) => world.Preferences.GetInt(EnabledKey, 1) != 0;

    protected override void Start()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        var player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (stats is null || player is null || !player.speedRun) return;
        _runs = World.GetService<Speedruns>();
        _runs.PlayerAppeared(player);
        if (!Enabled(World)) return;
        int level = World.CurrentSceneIndex;
        // A full run races the best full run's pass through this level, or the level's own best before there is one.
        GhostTrack? track = null;
        if (_runs.Race is { } race && race.Level == level && race.Difficulty == stats.difficulty) track = _runs.BestGhost(race.File);
        else if (_runs.Full is { Started: true }) track = _runs.BestGhost(Speedruns.FullFile(stats.difficulty));
        if (track?.Level(level) is null) track = _runs.BestGhost(Speedruns.LevelFile(level, stats.difficulty));
        _best = track?.Level(level);
        if (track is null || _best is null || _best.Count == 0) { _best = null; return; }
        _sprites = new Sprite?[track.SpriteNames.Count];
        for (int i = 0; i < _sprites.Length; i++) _sprites[i] = World.Content.Art.GetSprite(track.SpriteNames[i]);
        var runner = World.CreateObject("Ghost runner");
        _renderer = runner.AddComponent<SpriteRenderer>();
        _renderer.color = color;
        _renderer.sortingOrder = sortingOrder;
        _renderer.sprite = null;
    }

    protected override void FixedUpdate() => Step();

    protected override void LateUpdate() => Draw();

    /// <summary>One physics step: this attempt's runner into its track.</summary>
    internal void Step()
    {
        if (_runs is null) return;
        _runs.SampleGhost();
        _steps++;
    }

    /// <summary>Places the best's runner for this frame.</summary>
    internal void Draw()
    {
        if (_best is null || _renderer is null) return;
        // The runner as it stood after the last physics step, drawn between it and the step before as bodies are.
        int cur = _steps - 1;
        if (cur < 0 || cur >= _best.Count)
        {
            _renderer.sprite = null; // the best's run is over (or not begun): nothing to draw
            return;
        }
        ref readonly var now = ref _best[cur];
        ref readonly var next = ref _best[Math.Min(cur + 1, _best.Count - 1)];
        float a = Time.fixedAlpha;
        _renderer.transform.position = new Vector3(now.X + (next.X - now.X) * a, now.Y + (next.Y - now.Y) * a, 0f);
        _renderer.sprite = now.Sprite >= 0 && now.Sprite < _sprites.Length ? _sprites[now.Sprite] : null;
        _renderer.flipX = now.FacingLeft;
    }
}
