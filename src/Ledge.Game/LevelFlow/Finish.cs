using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The finish zone: records progress, writes the save, shows the end and loads the next level.</summary>
public sealed class Finish : Component
{
    public bool active = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active || !other.gameObject.CompareTag(Tags.Player)) return;
        active = false;
        StartRoutine(EndCor());
    }

    private IEnumerator<Wait> EndCor()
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
            save.SaveGame();
            // A better best time may make a better all-levels time: the board hears of it at once.
            if (speedRun) FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>()?.SendAllLevelsTime();
        }
        player?.End();
        FindWithTag(Tags.GameCanvas)?.GetComponent<UI>()?.End();

        yield return Wait.Seconds(speedRun ? 2.5f : 1f);
        if (player?.rb is not null) player.rb.bodyType = RigidBodyType.Static;
        FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow2D>()?.Blackout(3f, false);
        yield return Wait.Seconds(3f);
        // A full run's results stay on screen over the blackout until the player moves on.
        var speedruns = World.GetService<Speedruns>();
        while (speedruns.ResultsShowing) yield return Wait.NextFrame;
        if (scene is not null) scene.GoTo(current == scene.scenes - 1 ? 0 : current + 1);
    }
}
