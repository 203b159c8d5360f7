using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>A full-game run: levels 1 to 11 in a row from the levels' speedrun routes, with a retry on the way.</summary>
public class FullRunTests
{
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
        int levels = GameFixture.Real.Scenes.Count - 1;
        var routes = RouteScript.FullRunInStride(ContentPaths.Root, levels);
        // A false start: three quick retry presses restart level 1; its seconds so far stay counted.
        routes[0].Drive(game.Host, game.Input, clocks.Look);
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
        for (int level = 1; level <= levels; level++) routes[level].Drive(game.Host, game.Input, Look);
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
        Assert.True(clocks.Of(1) > 1.0 + routes[1].FrameSeconds, "the false start's second counts");
        Assert.Equal(sum, run.Total);
        // The results came after the last level, in it: every split and the total.
        Assert.Equal(levels, scenesWhileShown);
        Assert.NotNull(results);
        for (int level = 1; level <= levels; level++) Assert.Contains(RunTime.Format(run.Splits[level]), results);
        Assert.Contains("Total " + RunTime.Format(run.Total), results);

        BackgroundFiles.Flush();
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
