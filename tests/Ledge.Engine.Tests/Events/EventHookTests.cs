/*
 * Checks that EventHook calls its listeners in the order they were added, drops them on request
 * and passes over one whose component was destroyed. Target counts its calls, so a skipped
 * listener shows as zero.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Events;

public class EventHookTests
{
    private sealed class Target : Component { public int calls; public void Hit() => calls++; }

    [Fact]
    public void Callbacks_run_in_the_order_added_and_all_can_be_removed()
    {
        var hook = new EventHook();
        var order = new List<int>();
        hook.AddListener(() => order.Add(1));
        hook.AddListener(() => order.Add(2));
        hook.Invoke();
        Assert.Equal(new[] { 1, 2 }, order);
        hook.RemoveAllListeners();
        hook.Invoke();
        // Still two entries: the second Invoke found no listeners.
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_callback_whose_component_was_destroyed_is_skipped()
    {
        var world = Fixture.NewWorld();
        var alive = world.CreateObject("alive").AddComponent<Target>();
        var gone = world.CreateObject("gone").AddComponent<Target>();
        var hook = new EventHook();
        // The second argument names the component whose destruction silences the callback.
        hook.AddListener(gone.Hit, gone);
        hook.AddListener(alive.Hit, alive);
        world.Destroy(gone.gameObject);
        hook.Invoke();
        Assert.Equal(0, gone.calls);
        Assert.Equal(1, alive.calls);
    }
}
