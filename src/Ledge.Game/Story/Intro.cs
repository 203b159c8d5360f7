/*
 * Shows numbered slides by firing animator triggers and moves on when Next is called. While the
 * second skip text is hidden, a first press only opens a one-second window, and a press inside it
 * advances. The last advance runs the end hook and switches the object off.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The slide show a level can open with; the dialog action advances or skips it.</summary>
public sealed class Intro : Component
{
    /// <summary>
    /// Made once, so that an advance makes no string; numbers from 64 up are formatted on demand.
    /// </summary>
    private static readonly string[] SlideTriggers = Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public bool active = true;
    public Animator? anim;
    public int countSlide;
    public GameObject? skipText;
    public GameObject? skipText2;
    public bool skip;
    public int selectSlide;
    public UI? gameCanvas;
    private EventHook? introStart;
    private EventHook? introEnd;

    private readonly RoutinePool _skip;

    public Intro() => _skip = new RoutinePool(this, SkipCor);

    public EventHook IntroStart => introStart ??= new EventHook();
    public EventHook IntroEnd => introEnd ??= new EventHook();

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        gameCanvas = FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
    }

    protected override void Start()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is not null && stats.speedRun) { gameObject.SetActive(false); return; }
        IntroStart.Invoke();
    }

    [Bindable]
    public void Next()
    {
        if (!skip && (skipText2 is null || !skipText2.activeInHierarchy))
        {
            _skip.Start();
            return;
        }
        if (!active) return;
        selectSlide += 1;
        // With countSlide 3, the first two advances fire "1" and "2" and the third ends the intro.
        if (selectSlide >= countSlide)
        {
            active = false;
            gameCanvas?.IntroEnd();
            IntroEnd.Invoke();
            gameObject.SetActive(false);
        }
        else
        {
            anim?.SetTrigger(selectSlide < SlideTriggers.Length ? SlideTriggers[selectSlide] : selectSlide.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private bool SkipCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(1f);
        // Step 0 opens the window; step 1, a second later, closes it and ends the routine.
        skip = step == 0;
        skipText?.SetActive(skip);
        return skip;
    }
}
