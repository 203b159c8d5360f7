/*
 * Checks that advancing animations allocates no managed memory once warmed up. Each test builds a
 * small state machine from JSON on an AnimationFixture, drives it until its states have been
 * entered, and only then measures. The first measures a long run of ordinary frames, the second
 * single state entries right after a collection. Both end by checking the current state.
 */
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void A_thousand_frames_of_animation_allocate_nothing_once_every_state_has_been_entered()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        {
          "parameters": { "Spike": "trigger", "open": "bool", "speed": { "type": "float", "default": 1 } },
          "states": [
            { "name": "Idle", "speedParameter": "speed", "clip": { "length": 0.3, "loop": true, "tracks": [
              { "path": "Trap", "property": "sprite", "fps": 10, "frames": ["spike_0", "spike_1", "spike_2"] },
              { "path": "Trap", "property": "alpha", "keys": [[0, 1], [0.3, 0.5]] } ] } },
            { "name": "Spike", "clip": { "length": 0.2, "tracks": [
              { "path": "Trap", "property": "position.y", "keys": [[0, 0], [0.1, 1], [0.2, 0]] },
              { "path": "Trap", "property": "collider.enabled", "keys": [[0, false], [0.1, true]] },
              { "path": "Prompt", "property": "active", "keys": [[0, false], [0.15, true]] } ] } }
          ],
          "transitions": [
            { "from": "Idle", "to": "Spike", "conditions": [ { "parameter": "Spike" }, { "parameter": "open", "is": false } ] },
            { "from": "Spike", "to": "Idle", "exitTime": 1 }
          ]
        }
        """);
        for (int i = 0; i < 3; i++) f.World.Animation.Advance(0.02f);

        // Fires Spike every 25 frames, half a second apart, while the Spike clip lasts 0.2 s, or
        // ten frames. The speed is 1 for frames 0 to 24 and -1 for 25 to 49, so Idle is also
        // played backwards.
        void Frame(int i)
        {
            if (i % 25 == 0) anim.SetTrigger("Spike");
            anim.SetFloat("speed", i % 50 < 25 ? 1f : -1f);
            f.World.Animation.Advance(0.02f);
        }
        // A hundred frames hold four triggers and both speeds, so first-time work in either state
        // is done before the measuring starts.
        for (int i = 0; i < 100; i++) Frame(i);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++) Frame(i);
        });

        Assert.Equal(0, allocated);
        Assert.Contains(anim.CurrentState, new[] { "Idle", "Spike" });
    }

    [Fact]
    public void Entering_a_state_after_a_garbage_collection_allocates_nothing_where_tracks_find_components_by_name()
    {
        // The runtime drops its cache of type names in a collection; a state entry that looks its tracks up again
        // (after a change to the hierarchy) must not read them from there.
        var f = new AnimationFixture();
        // Both states share this clip, so each switch enters the same two component tracks. The
        // second one names its component as text.
        const string clip = """
            { "length": 0.2, "tracks": [
              { "path": "Trap", "property": "collider.enabled", "keys": [[0, false], [0.1, true]] },
              { "path": "Trap", "property": "enabled", "component": "Blinker", "keys": [[0, 0], [0.1, 1]] } ] }
            """;
        var anim = f.Animate($$"""
        {
          "parameters": { "Go": "trigger" },
          "states": [ { "name": "Whole", "clip": {{clip}} }, { "name": "Broken", "clip": {{clip}} } ],
          "transitions": [ { "from": "Whole", "to": "Broken", "conditions": [ { "parameter": "Go" } ] },
                           { "from": "Broken", "to": "Whole", "conditions": [ { "parameter": "Go" } ] } ]
        }
        """);
        var elsewhere = f.World.CreateObject("Elsewhere");
        // Even calls move Prompt under Elsewhere, odd ones bring it back to Root, so the hierarchy
        // really changes before each state entry.
        void Switch(int i)
        {
            f.Prompt.transform.SetParent(i % 2 == 0 ? elsewhere.transform : f.Root.transform);
            anim.SetTrigger("Go");
        }
        for (int i = 0; i < 6; i++) { Switch(i); f.World.Animation.Advance(0.02f); }

        // The least of a few entries: a collection running beside them now and then shows bytes nobody allocated.
        long least = long.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            // Moving the object and setting the trigger stay outside the measurement; only
            // Advance, which makes the switch, runs between the two readings.
            Switch(i);
            GC.Collect();
            // Read after the collection, and for this thread alone, so allocations on other
            // threads do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.World.Animation.Advance(0.02f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Six warm-up switches and six measured ones make an even number, which ends where it
        // began.
        Assert.Equal("Whole", anim.CurrentState);
    }
}
