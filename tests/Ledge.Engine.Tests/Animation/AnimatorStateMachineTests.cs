/*
 * Checks how an animator chooses its state: by triggers, bools, floats, exit times and transitions
 * from any state. Most tests load the shared SpikeController, change parameters or call Play, then
 * step frames of 0.1 s and read CurrentState. Parameters take effect only when a frame runs, and a
 * frame takes at most one transition, so the number of frames between two checks matters. Two
 * tests bring their own small controllers, where the order of transitions or re-entry of a state
 * is the point.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    // Idle loops; "Spike" runs a one-second clip and returns to Idle when it has played through.
    private const string SpikeController = """
    {
      "parameters": { "Spike": "trigger", "Dead": "trigger", "open": "bool", "speed": { "type": "float", "default": 1 } },
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "clip": { "length": 1, "loop": true, "tracks": [ { "path": "Trap", "property": "position.y", "keys": [[0, 0]] } ] } },
        { "name": "Spike", "clip": { "length": 1, "tracks": [ { "path": "Trap", "property": "position.y", "keys": [[0, 0], [1, 1]] } ] } },
        { "name": "Open", "clip": { "length": 1, "tracks": [] } },
        { "name": "Fast", "clip": { "length": 1, "tracks": [] } },
        { "name": "Dead" }
      ],
      "transitions": [
        { "from": "Idle", "to": "Spike", "conditions": [ { "parameter": "Spike" } ] },
        { "from": "Spike", "to": "Idle", "exitTime": 1 },
        { "from": "Idle", "to": "Open", "conditions": [ { "parameter": "open" } ] },
        { "from": "Open", "to": "Idle", "conditions": [ { "parameter": "open", "is": false } ] },
        { "from": "Idle", "to": "Fast", "conditions": [ { "parameter": "speed", "greater": 2 } ] },
        { "from": "Fast", "to": "Idle", "conditions": [ { "parameter": "speed", "less": 0.5 } ] },
        { "from": "Any", "to": "Dead", "conditions": [ { "parameter": "Dead" } ] }
      ]
    }
    """;

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        f.Frames(1);
        Assert.Equal("Idle", anim.CurrentState);

        // Setting the trigger changes no state by itself; the next frame finds the transition from
        // Idle, takes it and clears the trigger in the same step.
        anim.SetTrigger("Spike");
        f.Frames(1);
        Assert.Equal("Spike", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Spike"));

        // Played through (1 s) it goes back to Idle and stays there: the trigger is gone.
        f.Frames(10);
        Assert.Equal("Idle", anim.CurrentState);
        // Spike would start again within these frames if the trigger had survived its first use.
        f.Frames(5);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_does()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        f.Frames(1);
        anim.SetBool("open", true);
        f.Frames(1);
        Assert.Equal("Open", anim.CurrentState);

        // Open has no transition that asks for Spike, so frames pass without consuming it. The Any
        // transition does not touch it either, since it asks for Dead.
        anim.SetTrigger("Spike");
        f.Frames(3);
        Assert.True(anim.IsTriggerSet("Spike"));

        // Leaving Open uses up this frame's one transition. The waiting trigger fires from Idle
        // only on the next frame, which is why the two are stepped and checked apart.
        anim.SetBool("open", false);
        f.Frames(1);
        Assert.Equal("Idle", anim.CurrentState);
        f.Frames(1);
        Assert.Equal("Spike", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Spike"));
    }

    [Fact]
    public void ResetTrigger_withdraws_a_trigger_before_it_fires()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        // Both calls come before the first frame, so no transition has had a chance to see the
        // trigger.
        anim.SetTrigger("Spike");
        anim.ResetTrigger("Spike");
        f.Frames(3);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Float_conditions_compare_strictly_above_and_below()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        f.Frames(1);
        // The bounds themselves do not count: 2 is not above 2, and 0.5 is not below 0.5. Between
        // the two bounds the animator stays where it is, in Idle or in Fast.
        anim.SetFloat("speed", 2f);
        f.Frames(1);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetFloat("speed", 2.5f);
        f.Frames(1);
        Assert.Equal("Fast", anim.CurrentState);
        anim.SetFloat("speed", 0.5f);
        f.Frames(1);
        Assert.Equal("Fast", anim.CurrentState);
        anim.SetFloat("speed", 0.25f);
        f.Frames(1);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Spike")]
    [InlineData("Fast")]
    public void An_any_state_transition_leaves_every_state(string from)
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        anim.Play(from);
        // None of the three states is left on its own here: Spike is only about 0.2 s into its 1
        // s, and speed keeps its default 1, which is not below the 0.5 that Fast waits for.
        f.Frames(2);
        Assert.Equal(from, anim.CurrentState);
        anim.SetTrigger("Dead");
        f.Frames(1);
        Assert.Equal("Dead", anim.CurrentState);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0f)]
    public void An_any_state_transition_re_enters_the_current_state_only_when_allowed(bool toSelf, float expectedTime)
    {
        var f = new AnimationFixture();
        var anim = f.Animate($$"""
        {
          "parameters": { "Shake": "trigger" },
          "states": [ { "name": "Shake", "clip": { "length": 1, "tracks": [] } } ],
          "transitions": [ { "from": "Any", "to": "Shake", "canTransitionToSelf": {{(toSelf ? "true" : "false")}},
                             "conditions": [ { "parameter": "Shake" } ] } ]
        }
        """);
        // The first frame enters the state at time 0, so six frames reach 0.5 and the seventh 0.6.
        // If re-entry is allowed, that seventh frame puts the time back to 0 instead.
        f.Frames(6);
        anim.SetTrigger("Shake");
        f.Frames(1);
        Assert.Equal(expectedTime, anim.NormalizedTime, 3);
        // Refused, the trigger waits; allowed, it is consumed.
        Assert.Equal(!toSelf, anim.IsTriggerSet("Shake"));
    }

    [Fact]
    public void At_most_one_transition_fires_per_frame_in_listed_order()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        {
          "parameters": { "go": "trigger", "on": { "type": "bool", "default": true } },
          "states": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ],
          "transitions": [
            { "from": "A", "to": "B", "conditions": [ { "parameter": "go" } ] },
            { "from": "A", "to": "C", "conditions": [ { "parameter": "on" } ] },
            { "from": "B", "to": "C", "conditions": [ { "parameter": "on" } ] }
          ]
        }
        """);
        // Both transitions from A are ready on the first frame, and the one listed first wins. B
        // to C is ready too, as "on" defaults to true, but has to wait for the next frame. With no
        // defaultState given, the animator starts in A, the first state listed.
        anim.SetTrigger("go");
        f.Frames(1);
        Assert.Equal("B", anim.CurrentState);
        f.Frames(1);
        Assert.Equal("C", anim.CurrentState);
    }

    [Fact]
    public void Unknown_names_are_ignored()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        anim.SetTrigger("Nope");
        anim.SetBool("Nope", true);
        anim.SetFloat("Nope", 3f);
        // The name exists but the type does not match, so the float keeps its default of 1, as
        // read back at the end.
        anim.SetBool("speed", true); // a float, not a bool
        anim.Play("Nowhere");
        f.Frames(2);
        Assert.Equal("Idle", anim.CurrentState);
        // Reading an unknown name gives 0 or false and does not throw, even after a value was set
        // under that name.
        Assert.Equal(0f, anim.GetFloat("Nope"));
        Assert.False(anim.GetBool("Nope"));
        Assert.Equal(1f, anim.GetFloat("speed"));
    }

    [Fact]
    public void Showing_the_object_again_restarts_the_default_state_and_keeps_parameters()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        anim.Play("Spike");
        // 1.5 differs from the default of 1, so a reset would show, yet is not above 2, so Idle
        // does not move on to Fast after the restart.
        anim.SetFloat("speed", 1.5f);
        f.Frames(3);
        f.Root.SetActive(false);
        f.Frames(2);
        f.Root.SetActive(true);
        f.Frames(1);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(1.5f, anim.GetFloat("speed"));
    }

    [Fact]
    public void A_hidden_animator_does_not_advance()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(SpikeController);
        anim.Play("Spike");
        f.Frames(3);
        float before = anim.NormalizedTime;
        // Disabling the component keeps its time, unlike hiding the object and showing it again,
        // which starts the default state over. The time is compared exactly, so not even one step
        // may be added.
        anim.enabled = false;
        f.Frames(3);
        Assert.Equal(before, anim.NormalizedTime);
    }
}
