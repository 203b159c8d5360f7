using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// Plays a run fetched from the records server. Watching keeps it under <c>downloads/</c> and asks the host to
/// play it at its recorded speed, as "Watch best run" does; racing starts its level in speedrun mode on its
/// difficulty with that run as the ghost (its track made by one headless replay, as for a run copied in).
/// </summary>
public sealed class RunViewer : IRunViewer
{
    private readonly World _world;
    private readonly ILogger _log;

    public RunViewer(World world)
    {
        _world = world;
        _log = world.Logger("Speedrun");
    }

    public void Watch(InputRecording recording)
    {
        if (Keep(recording, Path.Combine("downloads", "watch.rec")) is { } relative)
            _world.GetService<Speedruns>().RequestWatch(relative);
    }

    public void Race(InputRecording recording)
    {
        int level = recording.StartScene;
        if (level < 1 || level >= _world.SceneCount || !Enum.TryParse<GameStats.Difficulty>(recording.Difficulty, out var difficulty)
            || !Enum.IsDefined(difficulty))
        {
            _log.LogWarning("A run to race names no level and difficulty of this game (scene {Scene}, \"{Difficulty}\").", level, recording.Difficulty);
            return;
        }
        string name = Path.Combine("downloads", $"race-level{level}-{difficulty}.rec");
        if (Keep(recording, name) is not { } relative) return;
        var runs = _world.GetService<Speedruns>();
        // A ghost left from an earlier race of the same name belongs to another run.
        try { File.Delete(Speedruns.GhostFileOf(runs.PathOf(relative))); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        runs.RaceAgainst(level, difficulty, relative);
        var stats = _world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is null || _world.FindWithTag(Tags.SceneManager)?.GetComponent<Scene>() is not { } scene) return;
        stats.ChangeDifficulty((int)difficulty);
        stats.SetSpeedrun(true);
        scene.GoTo(level);
    }

    private string? Keep(InputRecording recording, string relative)
    {
        var path = Path.Combine(_world.DataDirectory, relative);
        try
        {
            recording.Save(path);
            return relative;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Could not keep the run at {Path}: {Message}", path, e.Message);
            return null;
        }
    }
}
