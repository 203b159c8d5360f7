using System.Globalization;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Server;

/// <summary>Limits on one verification: frames in the recording and CPU time spent replaying it.</summary>
public sealed record VerificationBudget(int MaxFrames, TimeSpan MaxCpu)
{
    /// <summary>An hour of play at 60 frames a second, and two minutes of CPU.</summary>
    public static readonly VerificationBudget Default = new(60 * 60 * 60, TimeSpan.FromMinutes(2));
}

/// <summary>
/// Replays a submitted recording headless in the game itself (the same host, content and frame order as a player's
/// run) and compares where it ends with the claim. A level run counts the level's speedrun clock at its finish; a
/// full run starts at level 1 and finishes every level in order, its time the game's own total of those clocks (a
/// retry's seconds counted), as the speedrun tools keep it.
/// </summary>
public sealed class RunVerifier
{
    /// <summary>The longest frame the game ever records (its window caps a frame there).</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly ContentStore _content;
    private readonly string _scratch;

    public RunVerifier(ContentStore content, string contentHash, string scratchDirectory)
    {
        _content = content;
        ContentHash = contentHash;
        _scratch = scratchDirectory;
        LevelCount = content.Scenes.Count - 1;
    }

    public string ContentHash { get; }
    /// <summary>Levels 1 to this; scene 0 is the menu.</summary>
    public int LevelCount { get; }

    public VerificationResult Verify(QueuedRun run, VerificationBudget budget, CancellationToken ct)
    {
        if (!string.Equals(run.ContentHash, ContentHash, StringComparison.Ordinal))
            return VerificationResult.Reject(RejectReason.OtherContent, "the run was made with other content than this server's");
        InputRecording recording;
        try { recording = InputRecording.Parse(run.Recording); }
        catch (InvalidDataException e) { return VerificationResult.Reject(RejectReason.Malformed, e.Message); }
        if (Mismatch(run, recording) is { } problem) return VerificationResult.Reject(RejectReason.Malformed, problem);
        if (recording.Frames.Count > budget.MaxFrames)
            return VerificationResult.Reject(RejectReason.OverBudget, $"{recording.Frames.Count} frames is more than {budget.MaxFrames}");
        foreach (var frame in recording.Frames)
            if (frame.Seconds > MaxFrameSeconds)
                return VerificationResult.Reject(RejectReason.Malformed, $"a frame of {frame.Seconds.ToString(CultureInfo.InvariantCulture)} s is longer than the game records");

        string data = Path.Combine(_scratch, "verify-" + run.Id.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try { return Replay(run, recording, data, budget, ct); }
        finally
        {
            // A replayed best is written off the replay's thread; it lands before its folder goes.
            BackgroundFiles.Flush();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private string? Mismatch(QueuedRun run, InputRecording recording)
    {
        if (recording.Difficulty != run.Difficulty) return $"the recording plays {Show(recording.Difficulty)}, the claim says {run.Difficulty}";
        if (run.Kind == RunKind.Level)
        {
            if (recording.StartScene != run.Level) return $"the recording starts in scene {recording.StartScene}, the claim is level {run.Level}";
            if (!recording.Speedrun) return "a level run is played in speedrun mode";
        }
        else if (recording.StartScene != 1) return $"a full run starts at level 1, the recording at scene {recording.StartScene}";
        return null;
    }

    private static string Show(string s) => s.Length == 0 ? "no difficulty" : s;

    private VerificationResult Replay(QueuedRun run, InputRecording recording, string data, VerificationBudget budget, CancellationToken ct)
    {
        var input = new ReplayInput(recording);
        var host = new GameHost(Ledge.Game.Replay.OptionsFor(recording, _content.Root, data, input), _content);
        host.Boot();
        var cpuStart = ThreadCpu.Now();
        int frames = 0;
        int next = run.Kind == RunKind.Level ? run.Level : 1;
        int last = run.Kind == RunKind.Level ? run.Level : LevelCount;
        float total = 0f;
        while (!input.Finished)
        {
            host.Step(input.NextFrameSeconds);
            frames++;
            if ((frames & 63) == 0)
            {
                ct.ThrowIfCancellationRequested();
                if (ThreadCpu.Now() - cpuStart > budget.MaxCpu)
                    return VerificationResult.Reject(RejectReason.OverBudget, $"the replay took more than {budget.MaxCpu.TotalSeconds:0} s of CPU", frames);
            }
            if (run.Kind != RunKind.Level)
            {
                // A full run's time is the game's own total of its levels' clocks, retries counted, as the player saw it.
                if (host.Speedruns.LastCompleted is { } done) return Compare(run, (float)done.Total, frames);
                if (host.Speedruns.Full is { Started: true } going) next = going.Level;
                continue;
            }
            if (host.World.CurrentSceneIndex != next || FinishedClock(host) is not { } clock) continue;
            total = run.Kind == RunKind.Level ? clock : total + clock;
            if (next == last) return Compare(run, total, frames);
            next++;
        }
        string where = run.Kind == RunKind.Level ? $"level {run.Level}" : $"level {next} of {last}";
        return VerificationResult.Reject(RejectReason.DidNotFinish, $"the recording ends after {frames} frames before the finish of {where}", frames);
    }

    private static VerificationResult Compare(QueuedRun run, float time, int frames)
    {
        // The claim is the clock's own float: anything but that exact value is another time.
        if ((float)run.ClaimedTime == time) return VerificationResult.Pass(frames, time);
        return VerificationResult.Reject(RejectReason.TimeMismatch,
            $"the replay finishes in {time.ToString("R", CultureInfo.InvariantCulture)} s, the claim is {((float)run.ClaimedTime).ToString("R", CultureInfo.InvariantCulture)} s",
            frames, time);
    }

    /// <summary>The speedrun clock once the level's finish has been reached, else null.</summary>
    private static float? FinishedClock(GameHost host)
    {
        // The clock stops only at the finish (or has not started): check the finish itself only then.
        if (host.Find<Player>(Tags.Player) is not { goTime: false, time: > 0f } player) return null;
        var objects = host.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.GetComponent<Finish>() is { active: false }) return player.time;
        }
        return null;
    }
}
