using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The one game-wide spike timer: every registered spike fires on the same frame every 4 s of game time.</summary>
public sealed class SpikeManager : Component
{
    private EventHook? onEvent;
    public float timeToFire = 4f;
    public float time;

    public EventHook OnEvent => onEvent ??= new EventHook();

    public void AddSpike(Spike spike_) => OnEvent.AddListener(spike_.Fire, spike_);

    public void DelSpikes() => onEvent?.RemoveAllListeners();

    /// <summary>True when the hook has been made (a spike registered at some point).</summary>
    public bool HasHook => onEvent is not null;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time >= timeToFire)
        {
            // The part of a long frame beyond the period is dropped, not carried over.
            time = 0f;
            onEvent?.Invoke();
        }
    }
}
