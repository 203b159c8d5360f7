using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// A new personal best goes to the records server with the recording that proves it: the run's inputs from its own
/// start (a session started at that level in speedrun mode, as `--record` and replays make). A run without such a
/// recording stays local.
/// </summary>
public static class PersonalBests
{
    public static void OfferLevel(World world, int level, GameStats.Difficulty difficulty, float time)
    {
        if (world.TryGetService<IGameServicesClient>() is not IRunSubmitter submitter) return;
        // The speedrun tools keep every attempt with its start state; a session recorded from that level's start
        // (`--record`, a replay) proves it as well.
        var recording = world.TryGetService<Speedruns>() is { LevelBest: { } best } && best.Level == level && best.Difficulty == difficulty
            ? best.Recording
            : FromStart(world.Input.Backend is InputTape tape ? tape.Inner : world.Input.Backend, level, difficulty.ToString());
        if (recording is null)
        {
            world.Logger("GameServices").LogInformation("Best time of level {Level} kept here: the run has no recording from its start to prove it.", level);
            return;
        }
        // The text of a long recording takes a while to write: not in this frame.
        string name = difficulty.ToString();
        _ = Task.Run(() => submitter.SubmitRun(new RunSubmission("level", level, name, time, "", recording.ToText())));
    }

    /// <summary>A new best full run of <paramref name="difficulty"/> goes to the server with its whole recording.</summary>
    public static void OfferFull(World world, GameStats.Difficulty difficulty, double total, InputRecording recording)
    {
        if (world.TryGetService<IGameServicesClient>() is not IRunSubmitter submitter) return;
        string name = difficulty.ToString();
        _ = Task.Run(() => submitter.SubmitRun(new RunSubmission("full", 1, name, (float)total, "", recording.ToText())));
    }

    /// <summary>The frames so far of a recording that began at <paramref name="level"/> in speedrun mode on <paramref name="difficulty"/>.</summary>
    internal static InputRecording? FromStart(IInputBackend backend, int level, string difficulty)
    {
        InputRecording source;
        int frames;
        switch (backend)
        {
            case InputRecorder r: source = r.Recording; frames = source.Frames.Count; break;
            case ReplayInput p: source = p.Recording; frames = p.FramesPlayed; break;
            default: return null;
        }
        if (source.StartScene != level || !source.Speedrun || source.Difficulty != difficulty) return null;
        var copy = new InputRecording
        {
            Seed = source.Seed, StartScene = source.StartScene, Difficulty = source.Difficulty, Speedrun = source.Speedrun,
            Language = source.Language, Clock = source.Clock, Network = source.Network,
        };
        for (int i = 0; i < frames; i++) copy.Frames.Add(source.Frames[i]);
        return copy;
    }
}
