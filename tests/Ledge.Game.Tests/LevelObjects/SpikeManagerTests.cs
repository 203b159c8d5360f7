/*
 * Checks the timer that fires all registered spikes when its time reaches four seconds and then
 * starts again from zero. Each test calls NewTimer first and NewSpike afterwards, so the timer is
 * already in the world when a spike looks for it. The tests then set timer.time just below the
 * limit and step the world across it, which saves simulating whole seconds. The result is read
 * from the "Spike" trigger on each spike's own animator.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class SpikeManagerTests
{
    private static (World world, SpikeManager timer) NewTimer()
    {
        var world = LevelFixture.NewWorld();
        var obj = world.CreateObject("SpikeManager");
        obj.tag = Tags.SpikeManager;
        var timer = obj.AddComponent<SpikeManager>();
        world.Step(0f); // Start
        return (world, timer);
    }

    private static Spike NewSpike(World world, string name, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        var anim = obj.Animator(triggers: ["Spike"]);
        obj.AddComponent<Spike>().anim = anim;
        return obj.GetComponent<Spike>()!;
    }

    [Fact]
    public void Time_reaching_exactly_four_seconds_fires_the_volley_on_that_frame()
    {
        var (world, timer) = NewTimer();
        var spike = NewSpike(world, "Spike");
        // 3.5 + 0.25 gives 3.75, still short; the second step gives exactly 4.0. All three values
        // are exact in a float, so this pins the limit as inclusive.
        timer.time = 3.5f;
        world.Step(0.25f);
        Assert.False(spike.anim!.IsTriggerSet("Spike"));
        world.Step(0.25f);
        Assert.True(spike.anim.TookTrigger("Spike"));
        Assert.Equal(0f, timer.time);
    }

    [Fact]
    public void A_long_frame_fires_once_and_restarts_from_zero_so_the_next_volley_is_four_seconds_later()
    {
        var (world, timer) = NewTimer();
        var spike = NewSpike(world, "Spike");
        // 3.9 + 0.6 overshoots to 4.5, and the extra half second is dropped. Were it carried over,
        // the next volley would come after 3.5 s and the check after the 3.75 s run would fail.
        timer.time = 3.9f;
        world.Step(0.6f);
        Assert.True(spike.anim!.TookTrigger("Spike"));
        Assert.Equal(0f, timer.time);

        // Quarter seconds add up exactly in a float, so the 4 s boundary is met on the dot.
        world.Run(3.75f, 0.25f);
        Assert.False(spike.anim!.IsTriggerSet("Spike"));
        world.Step(0.25f);
        Assert.True(spike.anim.TookTrigger("Spike"));
    }

    [Fact]
    public void Every_spike_fires_on_the_same_frame_and_a_destroyed_one_is_skipped()
    {
        var (world, timer) = NewTimer();
        var optional = world.CreateObject("Optional");
        var spikes = new List<Spike>();
        for (int i = 0; i < 20; i++) spikes.Add(NewSpike(world, "Spike" + i));
        // This spike hangs under another object and registers like the rest, so destroying the
        // parent takes it away after it has joined the timer.
        var gone = NewSpike(world, "OnOptional", optional.transform);
        world.Destroy(optional);

        timer.time = 3.99f;
        world.Step(0.02f);

        Assert.All(spikes, s => Assert.True(s.anim!.IsTriggerSet("Spike")));
        Assert.True(gone.IsDestroyed);
        Assert.False(gone.anim!.IsTriggerSet("Spike"));
    }

    [Fact]
    public void After_the_spikes_are_cleared_a_volley_calls_none_of_them_and_new_ones_register()
    {
        var (world, timer) = NewTimer();
        var old = NewSpike(world, "Old");
        timer.DelSpikes();
        var fresh = NewSpike(world, "New");
        timer.time = 3.99f;
        world.Step(0.02f);
        Assert.False(old.anim!.IsTriggerSet("Spike"));
        Assert.True(fresh.anim!.IsTriggerSet("Spike"));
        // Only the spike made after the clearing is left as a listener.
        Assert.Equal(1, timer.OnEvent.Count);
    }

    [Fact]
    public void A_volley_without_spikes_does_nothing()
    {
        var (world, timer) = NewTimer();
        timer.time = 3.99f;
        world.Step(0.02f);
        Assert.Equal(0f, timer.time);
        Assert.False(timer.HasHook);
    }
}
