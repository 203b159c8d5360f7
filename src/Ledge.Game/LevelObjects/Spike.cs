using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A spike that plays its "Spike" animation on every volley of the spike timer.</summary>
public sealed class Spike : Component
{
    public Animator? anim;

    protected override void Awake()
    {
        FindWithTag(Tags.SpikeManager)?.GetComponent<SpikeManager>()?.AddSpike(this);
    }

    public void Fire() => anim?.SetTrigger("Spike");
}
