/*
 * Runs the level's HUD from outside calls and its own per-frame update. Start reads the speedrun
 * flag once and either fills the time texts or hides them together with the retry button. Update
 * eases the hit-point bar towards the fraction SetHP stored, and fills or drains the menu and
 * retry images. A full image and the pause screen's two calls all end in StartSceneChange, which
 * lets one request through; the SceneChange routine then blacks out, waits and switches scene.
 * SetMaxHP has to run before SetHP, which divides by its value.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The in-level HUD: the hit-point bar, hold-to-confirm menu and retry, the speedrun clock with best and target
/// times, the touch buttons and the end-of-level result.
/// </summary>
public sealed class UI : Component
{
    public Player? player;
    public DialogManager? dialogManager;
    public Animator? blackoutAnim;
    public GameObject? objects;
    public Animator? inputButtons;
    public Animator? hpAnim;
    public Image? hpImage;
    public float hpMax;
    public float hpNew;
    public bool hpSet;
    public Routine? hpAnimCor;
    public Image? menuImage;
    public bool menuGo;
    /// <summary>
    /// Set by a pad press: the image drains in Update whenever menuGo is not filling it.
    /// </summary>
    public bool menuGoG;
    public GameObject? retryButton;
    public Image? retryImage;
    public bool retryGo;
    public bool retryGoG;
    public bool speedRun;
    public Text? speedRunTimeText;
    public Text? speedRunBackTimeText;
    public Text? speedRunNeedTimeText;
    public Animator? speedrunAnim;

    private GameStats? _stats;
    private readonly char[] _clock = new char[32];
    /// <summary>
    /// NaN equals nothing, so the first TimeUpd writes the text even for a time of 0.
    /// </summary>
    private float _shownClock = float.NaN;
    private bool _leaving;

    /// <summary>A confirmed menu or retry is leaving the level (pausing is refused from then on).</summary>
    public bool leaving => _leaving;

    protected override void Start()
    {
        player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        _stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        speedRun = _stats?.speedRun ?? false;
        if (speedRun)
        {
            int level = _stats!.selectLvl;
            float target = FindWithTag(Tags.Map)?.GetComponent<SpeedrunsTime>()?.TargetOf(level) ?? 0f;
            var save = FindWithTag(Tags.Save)?.GetComponent<Save>();
            float best = save?.BestTime(_stats.difficulty, level) ?? 0f;
            // A best time of 0 stands for no recorded run, so the text is hidden.
            if (best == 0f) speedRunBackTimeText?.gameObject.SetActive(false);
            else if (speedRunBackTimeText is not null) speedRunBackTimeText.text = TimeFormat.Format(best);
            if (speedRunNeedTimeText is not null) speedRunNeedTimeText.text = TimeFormat.Format(target) + ",00";
        }
        else
        {
            // With the button inactive RetryShown is false, which also turns off RetryPad and
            // Retry; RetryFromPause does not ask and still works.
            retryButton?.SetActive(false);
            speedRunBackTimeText?.gameObject.SetActive(false);
            speedRunTimeText?.gameObject.SetActive(false);
            speedRunNeedTimeText?.gameObject.SetActive(false);
            // The verdict is against a target the player never saw in normal play.
            speedrunAnim?.gameObject.SetActive(false);
        }
        // Hidden until IntroEnd shows them again; a speedrun keeps them visible from the start.
        if (FindWithTag(Tags.Intro) is not null && !speedRun) objects?.SetActive(false);
    }

    /// <summary>
    /// Sets the target to full but leaves hpSet alone, so the bar itself does not move until SetHP
    /// is called.
    /// </summary>
    public void SetMaxHP(float hp)
    {
        hpMax = hp;
        hpNew = 1f;
    }

    /// <summary>
    /// Stores a fraction of the maximum, which must not be zero: 3 of 4 points gives a target fill
    /// of 0.75.
    /// </summary>
    public void SetHP(float hp)
    {
        hpNew = hp / hpMax;
        SetHPAnim();
    }

    private void SetHPAnim()
    {
        // A timer from an earlier change is still pending. It is stopped, or it would lower SetHP
        // too soon for this change.
        if (hpAnimCor is not null)
        {
            hpAnim?.SetTrigger("SetHPNew");
            StopRoutine(hpAnimCor);
        }
        hpSet = true;
        hpAnim?.SetBool("SetHP", true);
        hpAnimCor = _hpAnimEnd.Start();
    }

    private readonly RoutinePool _hpAnimEnd, _hideInputButtons, _sceneChange;

    public UI()
    {
        _hpAnimEnd = new RoutinePool(this, HpAnimEnd);
        _hideInputButtons = new RoutinePool(this, HideInputButtons);
        _sceneChange = new RoutinePool(this, SceneChange);
    }

    /// <summary>
    /// Step 0 asks for a second call 4.9 s later, and returning false there ends the routine.
    /// Update usually lowers SetHP first, since even a full-width gap eases below 0.005 in under 3
    /// s. Clearing hpAnimCor tells SetHPAnim that no timer is pending.
    /// </summary>
    private bool HpAnimEnd(int step, out Wait wait)
    {
        wait = Wait.Seconds(4.9f);
        if (step == 0) return true;
        hpAnim?.SetBool("SetHP", false);
        hpAnimCor = null;
        return false;
    }

    /// <summary>Shows the run time cut to hundredths; the text is rewritten only when the shown value changes.</summary>
    public void TimeUpd(float time)
    {
        float cut = TimeFormat.CutToHundredths(time);
        if (cut == _shownClock || speedRunTimeText is null) return;
        _shownClock = cut;
        int n = TimeFormat.Format(cut, _clock);
        speedRunTimeText.SetChars(_clock.AsSpan(0, n));
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (hpSet && hpImage is not null)
        {
            float fill = hpImage.fillAmount;
            // Covers a share of the remaining gap: at dt 0.02 that is 4 %, so 1 heading for 0.5
            // goes to 0.98. The clamp prevents overshoot on frames longer than half a second, and
            // the tolerance below ends an approach that would otherwise creep on.
            hpImage.fillAmount = fill + (hpNew - fill) * Math.Clamp(2f * dt, 0f, 1f);
            double diff = (double)hpImage.fillAmount - hpNew;
            if (diff >= -0.005 && diff <= 0.005)
            {
                hpSet = false;
                hpAnim?.SetBool("SetHP", false);
            }
        }

        if (menuImage is not null)
        {
            // Holding wins over draining and fills an empty image in one second.
            if (menuGo)
            {
                menuImage.fillAmount += dt;
                if (menuImage.fillAmount >= 1f) { menuGo = false; StartSceneChange(0, 3f); }
            }
            else if (menuGoG)
            {
                // Drains 0.3 per second and snaps to empty at 0.1, so a single pad press of 0.2 is
                // gone after about a third of a second.
                if (menuImage.fillAmount > 0.1f) menuImage.fillAmount -= 0.3f * dt;
                else { menuGoG = false; menuImage.fillAmount = 0f; }
            }
        }
        if (retryImage is not null)
        {
            if (retryGo)
            {
                retryImage.fillAmount += dt;
                if (retryImage.fillAmount >= 1f) { retryGo = false; StartSceneChange(CurrentScene(), 1.5f); }
            }
            else if (retryGoG)
            {
                if (retryImage.fillAmount > 0.1f) retryImage.fillAmount -= 0.3f * dt;
                else { retryGoG = false; retryImage.fillAmount = 0f; }
            }
        }
    }

    /// <summary>
    /// Each press adds a fifth while Update drains in between, so only quick repeated presses fill
    /// the image.
    /// </summary>
    public void MenuPad()
    {
        if (menuImage is null) return;
        menuGoG = true;
        menuImage.fillAmount += 0.2f;
        if (menuImage.fillAmount >= 1f) StartSceneChange(0, 3f);
    }

    /// <summary>
    /// Works like MenuPad with bigger steps: three quick presses (0.4, 0.8, 1.2) confirm the retry.
    /// </summary>
    public void RetryPad()
    {
        if (!RetryShown() || retryImage is null) return;
        retryGoG = true;
        retryImage.fillAmount += 0.4f;
        if (retryImage.fillAmount >= 1f) StartSceneChange(CurrentScene(), 1.5f);
    }

    /// <summary>
    /// Releasing empties the image at once instead of draining it. It does not call off a scene
    /// change that has already begun.
    /// </summary>
    [Bindable]
    public void Menu(bool go)
    {
        menuGo = go;
        if (!go && menuImage is not null) menuImage.fillAmount = 0f;
    }

    [Bindable]
    public void Retry(bool go)
    {
        if (!RetryShown()) return;
        retryGo = go;
        if (!go && retryImage is not null) retryImage.fillAmount = 0f;
    }

    /// <summary>The pause screen's restart: the retry's scene change, in any mode (speedrun mode stays as it is).</summary>
    public void RetryFromPause() => StartSceneChange(CurrentScene(), 1.5f);

    /// <summary>The pause screen's quit: the menu action's scene change (speedrun mode goes off).</summary>
    public void MenuFromPause() => StartSceneChange(0, 3f);

    private bool RetryShown() => retryButton is not null && retryButton.activeInHierarchy;

    private int CurrentScene() => FindWithTag(Tags.SceneManager)?.GetComponent<Scene>()?.GetScene() ?? World.CurrentSceneIndex;

    private void StartSceneChange(int scene, float duration)
    {
        // One confirmed action leaves the level; further presses during the blackout change nothing.
        if (_leaving) return;
        _leaving = true;
        // Stored before the routine starts, because its first step already reads the duration for
        // the blackout.
        _leaveTo = scene;
        _leaveAfter = duration;
        _sceneChange.Start();
    }

    // Where the one scene change of a level goes, and after how long.
    private int _leaveTo;
    private float _leaveAfter;

    /// <summary>
    /// Step 0 starts the blackout and waits exactly as long as it lasts; the next step changes the
    /// scene.
    /// </summary>
    private bool SceneChange(int step, out Wait wait)
    {
        wait = Wait.Seconds(_leaveAfter);
        if (step == 0)
        {
            FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow2D>()?.Blackout(_leaveAfter, false);
            return true;
        }
        // Only leaving for scene 0 ends speedrun mode, and it does so before GoTo; a retry from
        // another scene keeps it.
        if (_leaveTo == 0 && (_stats?.speedRun ?? false)) _stats!.SetSpeedrun(false);
        FindWithTag(Tags.SceneManager)?.GetComponent<Scene>()?.GoTo(_leaveTo);
        return false;
    }

    /// <summary>Hides (false) or shows (true) the touch buttons, freezing or freeing the player.</summary>
    [Bindable]
    public void InputButtonsSetActive(bool active)
    {
        // The handle is kept so that a show within the next second can cancel the pending hide.
        if (!active) _hideButtons = _hideInputButtons.Start();
        else
        {
            // A dialog shorter than the hide's second must not leave the buttons hidden after it.
            if (_hideButtons is not null) { StopRoutine(_hideButtons); _hideButtons = null; }
            if (player is not null && !player.active) player.SetActive(true);
            inputButtons?.gameObject.SetActive(true);
        }
    }

    private Routine? _hideButtons;

    /// <summary>
    /// The player is frozen at once, while the buttons stay active one more second for their Hide
    /// trigger to play out.
    /// </summary>
    private bool HideInputButtons(int step, out Wait wait)
    {
        wait = Wait.Seconds(1f);
        if (step > 0)
        {
            inputButtons?.gameObject.SetActive(false);
            return false;
        }
        inputButtons?.SetTrigger("Hide");
        if (player is not null && player.active) player.SetActive(false);
        return true;
    }

    [Bindable]
    public void IntroEnd()
    {
        player?.StartCor();
        objects?.SetActive(true);
    }

    /// <summary>
    /// The time must be strictly below the target: with a target of 45, 44.99 gives Finish and 45
    /// gives Break. It compares the player's full time, not the hundredths shown.
    /// </summary>
    public void End()
    {
        if (player is null || _stats is null) return;
        float target = FindWithTag(Tags.Map)?.GetComponent<SpeedrunsTime>()?.TargetOf(_stats.selectLvl) ?? 0f;
        speedrunAnim?.SetTrigger(player.time < target ? "Finish" : "Break");
    }
}
