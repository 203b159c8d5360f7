using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A zone that fires its hook when the player walks in: once per level visit, or at every entry with <see cref="retry"/>.</summary>
public sealed class Trigger : Component
{
    public bool retry;
    public bool active = true;
    private EventHook? onTriggerEnter;

    /// <summary>Invoked when the player enters while the zone is armed.</summary>
    public EventHook OnEnter => onTriggerEnter ??= new EventHook();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active || !other.gameObject.CompareTag(Tags.Player)) return;
        onTriggerEnter?.Invoke();
        if (!retry) active = false;
    }
}
