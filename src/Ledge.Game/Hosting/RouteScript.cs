using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A route: readable, timed and conditional inputs that drive the game headless and are recorded frame by frame.
/// The levels' recorded runs are made from routes (content/replays/*.route); the recording, not the route, is
/// what a replay plays, so a route is a tool for people and the recording stays exact.
/// <code>
/// seed 7
/// scene 1
/// difficulty Normal
/// speedrun false
/// fps 60
/// wait 2.2          # seconds with nothing held
/// hold D 1.5        # keys held together for seconds: D+W, LeftArrow, Space...
/// tap W             # one frame
/// to 31.5 D         # hold keys until the player's x has passed 31.5
/// jump 31.5         # run right to x = 31.5 and jump (jumpl for leftwards)
/// climb 14.2        # wall-jump up between two walls until the player stands above y = 14.2
/// until-scene 2 D   # hold keys until scene 2 has loaded
/// land D            # hold keys (or none) until the character stands on ground again
/// spikes 2.1 D      # hold keys until the game-wide spike timer reads 2.1 s (within half a frame): a route that
///                   # enters its level at another moment of the timer (a full-game run) meets the spikes in stride
/// </code>
/// </summary>
public sealed class RouteScript
{
    private readonly List<string[]> _commands = new();
    private readonly List<int> _lines = new();
    private readonly string _file;

    private RouteScript(string file) => _file = file;

    public ulong Seed { get; private set; } = 1;
    public int Scene { get; private set; }
    public string Difficulty { get; private set; } = "";
    public bool Speedrun { get; private set; }
    public string Language { get; private set; } = "";
    public float FrameSeconds { get; private set; } = 1f / 60f;

    public static RouteScript Parse(string text, string file = "route")
    {
        var script = new RouteScript(file);
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            switch (parts[0])
            {
                case "seed": script.Seed = ulong.Parse(Arg(parts, 1, script, lineNo), CultureInfo.InvariantCulture); break;
                case "scene": script.Scene = int.Parse(Arg(parts, 1, script, lineNo), CultureInfo.InvariantCulture); break;
                case "difficulty": script.Difficulty = Arg(parts, 1, script, lineNo); break;
                case "speedrun": script.Speedrun = Arg(parts, 1, script, lineNo) == "true"; break;
                case "language": script.Language = Arg(parts, 1, script, lineNo); break;
                case "fps":
                    script.FrameSeconds = 1f / float.Parse(Arg(parts, 1, script, lineNo), CultureInfo.InvariantCulture);
                    // The recording it makes must read back: no frame longer than a recording may hold.
                    if (!(script.FrameSeconds > 0f && script.FrameSeconds <= InputRecording.MaxFrameSeconds))
                        throw script.Bad(lineNo, $"fps {parts[1]}: expected 10 or more frames a second");
                    break;
                case "wait" or "hold" or "tap" or "to" or "jump" or "jumpl" or "climb" or "until-scene" or "land" or "spikes":
                    script._commands.Add(parts);
                    script._lines.Add(lineNo);
                    break;
                default: throw script.Bad(lineNo, $"unknown command \"{parts[0]}\"");
            }
        }
        return script;
    }

    public static RouteScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>
    /// A full run from the shipped routes, as the tests and the bench play one: a false start (three quick retry
    /// presses restart level 1, its seconds stay counted), then every level's speedrun route. The spike timer runs on
    /// from level to level, so level 8 waits, before its run to the finish, for the moment that brings level 9 in at
    /// the timer's moment its route was made at (from timer 0 there, level 9 is built at 3.17 s; the route was made
    /// entering it at 0.03 s). Drive them in order once the full run has begun at level 1.
    /// </summary>
    public static IReadOnlyList<RouteScript> FullRunInStride(string contentRoot, int levels)
    {
        var routes = new List<RouteScript> { Parse("wait 3\ntap R\nwait 0.05\ntap R\nwait 0.05\ntap R\nwait 2\n", "false start") };
        for (int level = 1; level <= levels; level++)
        {
            string name = $"level{level}_speedrun.route";
            var text = File.ReadAllText(Path.Combine(contentRoot, "replays", name));
            if (level == 8)
            {
                const string last = "to 134.5 D\n";
                int at = text.LastIndexOf(last, StringComparison.Ordinal);
                if (at < 0) throw new InvalidDataException($"{name}: its run to the finish (\"{last.TrimEnd()}\") is not where the full run waits");
                text = text.Insert(at, "spikes 0.8667\n");
            }
            routes.Add(Parse(text, name));
        }
        return routes;
    }

    private static string Arg(string[] parts, int i, RouteScript s, int line) =>
        i < parts.Length ? parts[i] : throw s.Bad(line, $"{parts[0]} needs more arguments");

    private InvalidDataException Bad(int line, string why) => new($"{_file}:{line}: {why}");

    /// <summary>Drives a headless game along the route and returns what it recorded.</summary>
    public InputRecording Record(string? contentRoot, string dataDirectory, Action<GameHost>? afterFrame = null, ContentStore? content = null)
    {
        var devices = new HeadlessInput();
        var recording = new InputRecording { Seed = Seed, StartScene = Scene, Difficulty = Difficulty, Speedrun = Speedrun, Language = Language };
        var recorder = new InputRecorder(devices, recording) { FrameSeconds = FrameSeconds };
        var host = new GameHost(Replay.OptionsFor(recording, contentRoot, dataDirectory, recorder), content);
        host.Boot();
        Drive(host, devices, afterFrame);
        // The caller may read or remove the data folder next: the run's files are on the disk first.
        BackgroundFiles.Flush();
        return recording;
    }

    /// <summary>
    /// Runs the route's commands on a game already running (its header is not applied): <paramref name="devices"/>
    /// must be the host's input. Several routes in a row play one long run, such as a full-game run.
    /// </summary>
    public void Drive(GameHost host, HeadlessInput devices, Action<GameHost>? afterFrame = null)
    {
        var driver = new Driver(this, host, devices, afterFrame);
        for (int i = 0; i < _commands.Count; i++) driver.Run(_commands[i], _lines[i]);
    }

    private sealed class Driver(RouteScript script, GameHost host, HeadlessInput devices, Action<GameHost>? afterFrame)
    {
        private const int MaxFramesPerCommand = 60 * 60;

        private Player? P => host.Find<Player>(Tags.Player);

        private void Frame(params Key[] keys)
        {
            devices.ReleaseAll();
            foreach (var k in keys) devices.SetKey(k, true);
            host.Step(script.FrameSeconds);
            afterFrame?.Invoke(host);
        }

        private Key[] Keys(string text, int line)
        {
            var parts = text.Split('+');
            var keys = new Key[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!Enum.TryParse(parts[i], ignoreCase: false, out keys[i]) || keys[i] == Key.None)
                    throw script.Bad(line, $"unknown key \"{parts[i]}\"");
            return keys;
        }

        private int FramesFor(string seconds) =>
            Math.Max(1, (int)MathF.Round(float.Parse(seconds, CultureInfo.InvariantCulture) / script.FrameSeconds));

        private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

        public void Run(string[] c, int line)
        {
            switch (c[0])
            {
                case "wait":
                    for (int i = FramesFor(Arg(c, 1, script, line)); i > 0; i--) Frame();
                    break;
                case "hold":
                {
                    var keys = Keys(Arg(c, 1, script, line), line);
                    for (int i = FramesFor(Arg(c, 2, script, line)); i > 0; i--) Frame(keys);
                    break;
                }
                case "tap":
                    Frame(Keys(Arg(c, 1, script, line), line));
                    break;
                case "to":
                {
                    float x = F(Arg(c, 1, script, line));
                    var keys = Keys(Arg(c, 2, script, line), line);
                    bool right = Array.IndexOf(keys, Key.A) < 0 && Array.IndexOf(keys, Key.LeftArrow) < 0;
                    Until(line, () => P is { } p && (right ? p.transform.position.X >= x : p.transform.position.X <= x), keys);
                    break;
                }
                case "jump" or "jumpl":
                {
                    float x = F(Arg(c, 1, script, line));
                    bool right = c[0] == "jump";
                    var run = right ? Key.D : Key.A;
                    Until(line, () => P is { } p && (right ? p.transform.position.X >= x : p.transform.position.X <= x), run);
                    Frame(run, Key.W);
                    break;
                }
                case "land":
                {
                    var keys = c.Length > 1 ? Keys(c[1], line) : Array.Empty<Key>();
                    // Leave the ground first (a jump pressed this frame has not lifted off yet).
                    for (int i = 0; i < 6 && P is { isGround: true }; i++) Frame(keys);
                    Until(line, () => P is { isGround: true, isJump: false }, keys);
                    break;
                }
                case "climb":
                    Climb(F(Arg(c, 1, script, line)), line);
                    break;
                case "spikes":
                {
                    float at = F(Arg(c, 1, script, line));
                    var keys = c.Length > 2 ? Keys(c[2], line) : Array.Empty<Key>();
                    float half = script.FrameSeconds / 2f;
                    Until(line, () => host.Find<SpikeManager>(Tags.SpikeManager) is { } s && s.time >= at - half && s.time < at + half, keys);
                    break;
                }
                case "until-scene":
                {
                    int scene = int.Parse(Arg(c, 1, script, line), CultureInfo.InvariantCulture);
                    var keys = c.Length > 2 ? Keys(c[2], line) : Array.Empty<Key>();
                    Until(line, () => host.World.CurrentSceneIndex == scene, keys);
                    break;
                }
            }
        }

        private void Until(int line, Func<bool> done, params Key[] keys)
        {
            for (int n = 0; !done(); n++)
            {
                if (n > MaxFramesPerCommand) throw script.Bad(line, "the condition never came true (a minute of frames)");
                Frame(keys);
            }
        }

        /// <summary>Bounces between two walls: jump off the wall the character touches, then steer towards the other.</summary>
        private void Climb(float topY, int line)
        {
            int frames = 0;
            while (true)
            {
                var p = P ?? throw script.Bad(line, "no player to climb with");
                if (frames++ > MaxFramesPerCommand) throw script.Bad(line, "the climb never got above the mark");
                if (p.transform.position.Y >= topY) return;
                var toward = p.facingRight ? Key.D : Key.A;
                // Jump off a wall near the top of the rise: early jumps waste height (and can leave the shaft below).
                if (p.isWall && !p.isGround && !p.isJump && !p.newJumpWait && p.rb!.velocity.Y < 2.5f)
                {
                    Frame(toward, Key.W);
                    continue;
                }
                if (p.isGround && !p.newJumpWait) { Frame(toward, Key.W); continue; }
                // After a wall jump the push carries the character away from the wall: turn to face the next one.
                var away = p.forceX > 0.5f ? Key.D : p.forceX < -0.5f ? Key.A : toward;
                Frame(away);
            }
        }
    }
}
