/*
 * Offers a timed attempt at the current level. Start hides the gate unless the level is finished
 * on this difficulty and no speedrun is under way. A touch then sets the speedrun flag in
 * GameStats and starts a routine that blacks out the screen and reloads the same scene.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The speedrun gate: shown in a level finished on this difficulty, with the best time; entering starts a timed attempt.</summary>
public sealed class SpeedrunTrigger : Component
{
    public bool touch;
    public TextLabel? timeText;

    private GameStats? _stats;
    private readonly RoutinePool _reload;

    public SpeedrunTrigger() => _reload = new RoutinePool(this, Reload);

    protected override void Start()
    {
        _stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        var save = FindWithTag(Tags.Save)?.GetComponent<Save>();
        if (_stats is null || save is null || _stats.speedRun) { gameObject.SetActive(false); return; }
        var times = save.TimesFor(_stats.difficulty);
        if (times is null) { gameObject.SetActive(false); return; }
        int level = _stats.selectLvl;
        // With level 3 finished, the gate shows in levels 1 to 3 and hides in level 4.
        if (save.FinishedFor(_stats.difficulty) < level) { gameObject.SetActive(false); return; }
        float best = save.BestTime(_stats.difficulty, level);
        float cut = TimeFormat.CutToHundredths(best);
        // A time that cuts to 0 leaves the label's own text in place.
        if (cut != 0f && timeText is not null) timeText.text = TimeFormat.Format(cut);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (touch || !other.gameObject.CompareTag(Tags.Player)) return;
        touch = true;
        GetComponent<Animator>()?.SetTrigger("Touch");
        // Must come before the reload: Map reads this flag in Awake to choose the start point.
        _stats?.SetSpeedrun(true);
        _reload.Start();
    }

    private bool Reload(int step, out Wait wait)
    {
        // The wait matches the 2 s blackout, so the scene changes only after it; the last step
        // returns false and ends the routine.
        wait = Wait.Seconds(2f);
        if (step == 0)
        {
            GetComponent<SoundSource>()?.Play();
            FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow2D>()?.Blackout(2f, false);
            return true;
        }
        var scene = FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        scene?.GoTo(scene.GetScene());
        return false;
    }
}
