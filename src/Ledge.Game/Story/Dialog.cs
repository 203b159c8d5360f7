using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A dialog source: a zone that offers its dialog to the player; its parts' texts come from the localisation table.</summary>
public sealed class Dialog : Component
{
    public bool active = true;
    public string nameDialog = "";
    public Color StandartColor = Color.Clear;
    public DialogPart[] dialogParts = Array.Empty<DialogPart>();
    public DialogManager? dm;
    public UI? gameCanvas;
    private EventHook? dialogEnd;
    /// <summary>Real seconds between the last part and the end; 0 to 10.</summary>
    public float timeToEnd;

    public const float MaxTimeToEnd = 10f;

    public EventHook DialogEnd => dialogEnd ??= new EventHook();

    protected override void Awake()
    {
        timeToEnd = Math.Clamp(timeToEnd, 0f, MaxTimeToEnd);
        gameCanvas = FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
        dm = gameCanvas?.dialogManager;
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is not null && stats.speedRun)
        {
            timeToEnd = 0f;
            active = false;
            // The hooks act on other objects of the level: run them once all of them exist.
            World.AfterCreation(SettleNow);
        }
        else
        {
            if (timeToEnd != 0f) EndEventFor(dm as Component ?? this);
            dm?.Prepare(this);
        }
    }

    private void SettleNow()
    {
        foreach (var part in dialogParts) part.Ended();
        dialogEnd?.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (active && other.gameObject.CompareTag(Tags.Player)) dm?.OpenDialogButton(true, this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (active && other.gameObject.CompareTag(Tags.Player)) dm?.OpenDialogButton(false, this);
    }

    [Bindable]
    public void SetActive(bool active_) => active = active_;

    public string GetName() => nameDialog;
    public DialogPart[] GetDialog() => dialogParts;

    /// <summary>Finishes the dialog: releases the player and runs the end hook, at once or after <see cref="timeToEnd"/> real seconds.</summary>
    public void End()
    {
        // The presenter runs the delay: a part's hook may hide this dialog's own object, which would stop it and
        // leave the player held for good.
        if (timeToEnd != 0f) EndEventFor(dm as Component ?? this).Start();
        else
        {
            if (!active) dialogEnd?.Invoke();
            dm?.player?.SetDialoge(false);
            gameCanvas?.InputButtonsSetActive(true);
        }
    }

    private RoutinePool? _endEvent;
    private Component? _endEventOwner;

    // The presenter found at load runs it; a pool is made again only if another one takes over.
    private RoutinePool EndEventFor(Component owner)
    {
        if (_endEvent is null || _endEventOwner != owner)
        {
            _endEvent = new RoutinePool(owner, EndEvent);
            _endEventOwner = owner;
        }
        return _endEvent;
    }

    private bool EndEvent(int step, out Wait wait)
    {
        wait = Wait.RealSeconds(timeToEnd);
        if (step == 0) return true;
        dm?.player?.SetDialoge(false);
        gameCanvas?.InputButtonsSetActive(true);
        if (!active) dialogEnd?.Invoke();
        return false;
    }
}
