using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The finish zone: records progress, writes the save, shows the end and loads the next level.</summary>
public sealed class Finish : Component
{
    public bool active = true;

    private readonly RoutinePool _end;

    public Finish() => _end = new RoutinePool(this, EndCor);

    // What the finish's first step found, for its later steps.
    private Player? _player;
    private Scene? _scene;
    private bool _speedRun;
    private int _current;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active || !other.gameObject.CompareTag(Tags.Player)) return;
        active = false;
        _end.Start();
    }

    private bool EndCor(int step, out Wait wait)
    {
        switch (step)
        {
            case 0:
                Reached();
                wait = Wait.Seconds(_speedRun ? 2.5f : 1f);
                return true;
            case 1:
                if (_player?.rb is not null) _player.rb.bodyType = RigidBodyType.Static;
                FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow2D>()?.Blackout(3f, false);
                wait = Wait.Seconds(3f);
                return true;
            default:
                // A full run's results stay on screen over the blackout until the player moves on.
                wait = Wait.NextFrame;
                if (World.GetService<Speedruns>().ResultsShowing) return true;
                if (_scene is not null) _scene.GoTo(_current == _scene.scenes - 1 ? 0 : _current + 1);
                return false;
        }
    }

    private void Reached()
    {
        GetComponent<SoundSource>()?.Play();
        GetComponent<Animator>()?.SetTrigger("End");
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);

        var player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        var save = FindWithTag(Tags.Save)?.GetComponent<Save>();
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        var scene = FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        bool speedRun = stats?.speedRun ?? false;
        int current = scene?.GetScene() ?? World.CurrentSceneIndex;

        if (save is not null && stats is not null)
        {
            if (save.FinishedFor(stats.difficulty) < current)
            {
                save.SetLvl();
                if (scene is not null && current == scene.scenes - 1) stats.endingDue = true;
            }
            if (speedRun)
            {
                var times = save.TimesFor(stats.difficulty);
                float before = times is not null && (uint)stats.selectLvl < (uint)times.Length ? times[stats.selectLvl] : 0f;
                save.SetSpeedrunTime();
                stats.SetSpeedrun(false);
                bool newBest = times is not null && (uint)stats.selectLvl < (uint)times.Length && times[stats.selectLvl] != before;
                if (player is not null)
                {
                    // The attempt's recording is kept first, so the records server gets the run that proves the time.
                    World.GetService<Speedruns>().LevelFinished(current, stats.difficulty, player.time, newBest);
                    if (before == 0f || player.time < before) PersonalBests.OfferLevel(World, current, stats.difficulty, player.time);
                }
            }
            else if (FindWithTag(Tags.Medal)?.GetComponent<BonusMedal>() is { claim: true })
            {
                save.SetMedalBonus();
            }
            // Written off the game thread: the finish's frame does not wait for the disk.
            save.SaveGameInBackground();
            // A better best time may make a better all-levels time: the board hears of it at once.
            if (speedRun) FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>()?.SendAllLevelsTime();
        }
        player?.End();
        FindWithTag(Tags.GameCanvas)?.GetComponent<UI>()?.End();
        _player = player;
        _scene = scene;
        _speedRun = speedRun;
        _current = current;
    }
}
