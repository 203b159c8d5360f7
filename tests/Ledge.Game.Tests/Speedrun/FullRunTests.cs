using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>A full-game run: levels 1 to 11 in a row from the levels' speedrun routes, with a retry on the way.</summary>
public class FullRunTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(ContentPaths.Root, "replays", name + ".route"));

    /// <summary>
    /// Level 8's speedrun route as a full run plays it: the spike timer runs on from level to level, and level 9's
    /// route meets its spikes in stride only when entered at the timer's moment it was made at. So before the last
    /// run to the finish, the character waits for the moment that brings level 9 in at that moment (found by trying:
    /// from timer 0 there, level 9 is built at 3.17 s; the route was made entering it at 0.03 s).
    /// </summary>
    private static RouteScript Level8InStride()
    {
        var text = File.ReadAllText(Path.Combine(ContentPaths.Root, "replays", "level8_speedrun.route"));
        const string last = "to 134.5 D\n";
        int i = text.LastIndexOf(last, StringComparison.Ordinal);
        Assert.True(i >= 0, "level 8's route ends with its run to the finish");
        return RouteScript.Parse(text.Insert(i, "spikes 0.8667\n"), "level8_speedrun.route");
    }

    /// <summary>Every character of the run by level; a destroyed one keeps its clock's last value (a retry leaves one behind).</summary>
    private sealed class Clocks
    {
        private readonly Dictionary<Ledge.Game.Player, int> _seen = new(ReferenceEqualityComparer.Instance);

        public void Look(GameHost h)
        {
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { speedRun: true } p) _seen.TryAdd(p, h.World.CurrentSceneIndex);
        }

        public double Of(int level)
        {
            double t = 0;
            foreach (var (p, l) in _seen) if (l == level) t += p.time;
            return t;
        }

        public int Attempts(int level)
        {
            int n = 0;
            foreach (var l in _seen.Values) if (l == level) n++;
            return n;
        }
    }

    [Fact]
    public void A_full_run_totals_its_level_clocks_with_retries_stores_its_best_and_its_recording_replays_to_the_same_total()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal).Boot();
        game.Step();
        game.Host.Speedruns.BeginFullRun(GameStats.Difficulty.Normal);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step();
        var clocks = new Clocks();
        // A false start: three quick retry presses restart level 1; its seconds so far stay counted.
        RouteScript.Parse("wait 3\ntap R\nwait 0.05\ntap R\nwait 0.05\ntap R\nwait 2\n").Drive(game.Host, game.Input, clocks.Look);
        int levels = GameFixture.Real.Scenes.Count - 1;
        string? results = null;
        int scenesWhileShown = -1;
        void Look(GameHost h)
        {
            clocks.Look(h);
            if (h.Speedruns.ResultsShowing && results is null)
            {
                results = h.World.FindWithTag(Tags.GameCanvas)!.GetComponentInChildren<FullRunHud>()!.resultsText!.text;
                scenesWhileShown = h.World.CurrentSceneIndex;
            }
        }
        for (int level = 1; level <= levels; level++)
            (level == 8 ? Level8InStride() : Route($"level{level}_speedrun")).Drive(game.Host, game.Input, Look);
        Assert.Equal(0, game.World.CurrentSceneIndex);

        var run = game.Host.Speedruns.LastCompleted;
        Assert.NotNull(run);
        Assert.True(run.Completed);
        Assert.Equal(2, clocks.Attempts(1));
        double sum = 0;
        for (int level = 1; level <= levels; level++)
        {
            Assert.Equal(clocks.Of(level), run.Splits[level]);
            sum += run.Splits[level];
        }
        Assert.True(clocks.Of(1) > 1.0 + Route("level1_speedrun").FrameSeconds, "the false start's second counts");
        Assert.Equal(sum, run.Total);
        // The results came after the last level, in it: every split and the total.
        Assert.Equal(levels, scenesWhileShown);
        Assert.NotNull(results);
        for (int level = 1; level <= levels; level++) Assert.Contains(RunTime.Format(run.Splits[level]), results);
        Assert.Contains("Total " + RunTime.Format(run.Total), results);

        var best = new FullRunRecords(game.DataDirectory, NullLogger.Instance).Best(GameStats.Difficulty.Normal);
        Assert.NotNull(best);
        Assert.Equal(run.Total, best.Total);
        Assert.Equal(run.Splits, best.Splits);
        string file = Path.Combine(game.DataDirectory, Speedruns.FullFile(GameStats.Difficulty.Normal));
        var recording = InputRecording.Load(file);
        Assert.Equal("full", recording.Header["run"]);
        Assert.True(File.Exists(Speedruns.GhostFileOf(file)));

        // The stored recording alone: a fresh game in an empty data folder.
        GameHost? replay = null;
        var data = Directory.CreateTempSubdirectory("ledge-full-replay-").FullName;
        try { Replay.RunHeadless(recording, ContentPaths.Root, data, afterFrame: h => replay = h, content: GameFixture.Real); }
        finally { Directory.Delete(data, true); }
        // Each level of the run was a first best too: its part of the run was stored as a run of its own that
        // replays alone to the level's split (level 5: no retry, so its split is its clock).
        float level5 = 0;
        var part = InputRecording.Load(Path.Combine(game.DataDirectory, Speedruns.LevelFile(5, GameStats.Difficulty.Normal)));
        Assert.Equal("level", part.Header["run"]);
        data = Directory.CreateTempSubdirectory("ledge-full-part-").FullName;
        try
        {
            Replay.RunHeadless(part, ContentPaths.Root, data, content: GameFixture.Real, afterFrame: h =>
            {
                if (h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0 } p) level5 = p.time;
            });
        }
        finally { Directory.Delete(data, true); }
        Assert.Equal(run.Splits[5], level5);

        Assert.NotNull(replay!.Speedruns.LastCompleted);
        Assert.Equal(run.Total, replay.Speedruns.LastCompleted!.Total);
        Assert.Equal(run.Splits, replay.Speedruns.LastCompleted.Splits);
    }
}
