/*
 * Checks that an animator goes to sleep while its clip holds still, and that sleeping does not
 * show in what it writes or when it changes state. AnimationFixture builds a scene from a JSON
 * controller, Frames steps it by 0.1 s a frame, and the tests then read AwakeCount and the
 * targets' values. One test steps a holding clip beside a moving one and compares their clocks.
 * The last draws random tracks and samples the windows in which they claim to hold, at times
 * picked by Probes.
 */
using CsCheck;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

/// <summary>What an animator may leave alone: frames that would write what its targets already hold.</summary>
public class AnimationSleepTests
{
    // A trap that waits down until "Spike" shoots it up for a clip that shows and arms it, then goes down again.
    private const string Trap = """
    {
      "parameters": { "Spike": "trigger" },
      "states": [
        { "name": "Down", "clip": { "tracks": [
          { "path": "Trap", "property": "sprite", "frames": [[0, "spike_0"]] },
          { "path": "Trap", "property": "collider.enabled", "keys": [[0, false]] } ] } },
        { "name": "Up", "clip": { "length": 1, "tracks": [
          { "path": "Trap", "property": "sprite", "frames": [[0, "spike_1"], [0.15, "spike_2"], [0.85, "spike_1"]] },
          { "path": "Trap", "property": "collider.enabled", "keys": [[0, false], [0.15, true], [0.85, false]] } ] } }
      ],
      "transitions": [
        { "from": "Any", "to": "Up", "conditions": [ { "parameter": "Spike" } ] },
        { "from": "Up", "to": "Down", "exitTime": 1 }
      ]
    }
    """;

    /// <summary>
    /// Counts the whole world, so an exact 0 or 1 says something about one animator only because
    /// each fixture holds a single one.
    /// </summary>
    private static int Awake(AnimationFixture f) => f.World.Animation.AwakeCount;

    [Fact]
    public void A_waiting_trap_sleeps_and_a_trigger_plays_it_through_as_before()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(Trap);
        // Down has one key per track, at time 0, so once those are written nothing in it can
        // change and the animator may sleep.
        f.Frames(2);
        Assert.Equal(0, Awake(f));
        Assert.False(f.TrapCollider.enabled);
        Assert.Same(f.Sprites["spike_0"], f.TrapRenderer.sprite);

        anim.SetTrigger("Spike");
        // The trigger itself has to wake the sleeper, before another frame runs; asleep, it would
        // not look at its transitions.
        Assert.Equal(1, Awake(f));
        // The frame that takes the transition leaves Up at time 0, so two more reach 0.2 s, past
        // the keys at 0.15 s.
        f.Frames(1);
        Assert.Equal("Up", anim.CurrentState);
        Assert.Same(f.Sprites["spike_1"], f.TrapRenderer.sprite);
        f.Frames(2);
        Assert.True(f.TrapCollider.enabled);
        Assert.Same(f.Sprites["spike_2"], f.TrapRenderer.sprite);
        f.Frames(7); // 0.9 s into the clip
        Assert.False(f.TrapCollider.enabled);
        Assert.Same(f.Sprites["spike_1"], f.TrapRenderer.sprite);
        f.Frames(3);
        Assert.Equal("Down", anim.CurrentState);
        Assert.Same(f.Sprites["spike_0"], f.TrapRenderer.sprite);
        f.Frames(1);
        Assert.Equal(0, Awake(f));
    }

    [Fact]
    public void A_clip_held_at_its_end_sleeps_until_its_speed_turns_it_back()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(AnimationFixture.OneState("""{ "length": 1, "tracks": [ { "path": "Trap", "property": "position.y", "keys": [[0, 0], [1, 1]] } ] }"""));
        // 1.2 s pass on a clip of 1 s that does not loop, so its time stays at the end and y is
        // exactly 1.
        f.Frames(12);
        Assert.Equal(1f, f.Trap.transform.localPosition.Y);
        Assert.Equal(0, Awake(f));

        // The way back starts from the held end, not from the 1.2 s that went by: 1 - 5 × 0.1 =
        // 0.5.
        anim.speed = -1f;
        f.Frames(5);
        Assert.Equal(0.5f, f.Trap.transform.localPosition.Y, 4);
        // Six more frames would lead to -0.1 s, but the time stops at 0 and the animator sleeps at
        // that end too.
        f.Frames(6);
        Assert.Equal(0f, f.Trap.transform.localPosition.Y);
        Assert.Equal(0, Awake(f));
    }

    [Fact]
    public void Hidden_or_destroyed_sleepers_are_woken_or_forgotten()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(Trap);
        f.Frames(2);
        anim.Play("Up");
        f.Frames(3);
        Assert.True(f.TrapCollider.enabled);

        // Hidden mid-clip and shown again: it starts over in its default state, as a fresh animator would.
        f.Root.SetActive(false);
        f.Frames(20);
        f.Root.SetActive(true);
        f.Frames(1);
        Assert.Equal("Down", anim.CurrentState);
        Assert.False(f.TrapCollider.enabled);

        f.Frames(1);
        Assert.Equal(0, Awake(f));
        Assert.Equal(1, f.World.Animation.Count);
        // Only the component is destroyed, and while it sleeps, so it must leave the count
        // although it was not awake.
        f.World.Destroy(anim);
        f.Frames(1);
        Assert.Equal(0, f.World.Animation.Count);
    }

    [Theory]
    [InlineData("renamed")]
    [InlineData("destroyed")]
    [InlineData("moved")]
    public void A_state_entered_again_finds_its_targets_again_once_objects_changed(string change)
    {
        var f = new AnimationFixture();
        // A second "Trap" is found only once the first is gone.
        var twin = f.World.CreateObject(change == "destroyed" ? "Trap" : "Twin", f.Root.transform);
        var anim = f.Animate("""
        {
          "parameters": { "again": "trigger" },
          "states": [ { "name": "Move", "clip": { "tracks": [
            { "path": "Trap", "property": "position.x", "keys": [[0, 3]] },
            { "path": "Prompt/Twin", "property": "position.y", "keys": [[0, 7]] } ] } } ],
          "transitions": [ { "from": "Any", "to": "Move", "canTransitionToSelf": true, "conditions": [ { "parameter": "again" } ] } ]
        }
        """);
        f.Frames(2);
        Assert.Equal(3f, f.Trap.transform.localPosition.X);
        Assert.Equal(0f, twin.transform.localPosition.Y);
        anim.SetTrigger("again");
        f.Frames(2);
        Assert.Equal(0f, twin.transform.localPosition.X); // nothing changed, nothing new is found

        switch (change)
        {
            case "renamed": f.Trap.name = "Gone"; twin.name = "Trap"; break;
            case "destroyed": f.World.Destroy(f.Trap); break;
            case "moved": twin.transform.SetParent(f.Prompt.transform, keepWorldPosition: false); break;
        }
        // Entering Move again is what looks the paths up afresh; its single keys then write x = 3
        // or y = 7 to the object that now matches.
        anim.SetTrigger("again");
        f.Frames(1);
        if (change == "moved") Assert.Equal(7f, twin.transform.localPosition.Y);
        else Assert.Equal(3f, twin.transform.localPosition.X);
    }

    // Two clips of one timing: the first holds for long stretches (it glides), the second changes every frame.
    private static string Timed(string keys) => $$"""
    {
      "parameters": { "pace": { "type": "float", "default": 1 }, "go": "trigger" },
      "states": [
        { "name": "Wait", "clip": { "length": 0.9, "loop": true, "tracks": [ { "path": "Trap", "property": "position.x", "keys": {{keys}} } ] },
          "speedParameter": "pace" },
        { "name": "Done" }
      ],
      "transitions": [
        { "from": "Wait", "to": "Done", "exitTime": 2.5 },
        { "from": "Done", "to": "Wait", "conditions": [ { "parameter": "go" } ] }
      ]
    }
    """;

    [Fact]
    public void A_gliding_clip_keeps_the_time_and_transitions_of_one_written_every_frame()
    {
        var held = new AnimationFixture();
        var moving = new AnimationFixture();
        // Two keys at 0.3 make a jump: x holds 0 before it and 1 from there to 0.9 s, while the
        // second clip climbs steadily from 0 to 1.
        var a = held.Animate(Timed("[[0, 0], [0.3, 0], [0.3, 1], [0.9, 1]]"));
        var b = moving.Animate(Timed("[[0, 0], [0.9, 1]]"));
        // Uneven steps, 0.127 s for each round of five, so 400 of them cover about 10.2 s and meet
        // loop ends at varying offsets.
        float[] steps = [0.016f, 0.033f, 0.007f, 0.05f, 0.021f];
        for (int i = 0; i < 400; i++)
        {
            if (i == 37) { a.SetFloat("pace", 1.7f); b.SetFloat("pace", 1.7f); }
            if (i == 150) { a.speed = -0.6f; b.speed = -0.6f; }
            if (i % 90 == 89) { a.SetTrigger("go"); b.SetTrigger("go"); }
            held.World.Step(steps[i % steps.Length]);
            moving.World.Step(steps[i % steps.Length]);
            Assert.Equal(b.CurrentState, a.CurrentState);
            // Compared without a tolerance, so holding must add up time exactly as moving does. Up
            // to six frames pass between two readings.
            if (i % 7 == 0) Assert.Equal(b.NormalizedTime, a.NormalizedTime);
        }
    }

    [Fact]
    public void Every_time_a_track_claims_to_hold_samples_the_same_bits()
    {
        var sprites = new[] { new Sprite("a", 1, 1, new uint[1]), new Sprite("b", 1, 1, new uint[1]) };
        var time = Gen.Int[0, 6].Select(i => i * 0.25f); // few distinct times, so keys share them
        // 0 and -0 compare as equal but differ in their bits, so only the bit comparison below
        // notices a window that spans both.
        var value = Gen.OneOfConst(0f, -0f, 1f, 2.5f);
        // OrderBy is stable, so keys that share a time keep the order in which they were drawn.
        var keys = Gen.Select(time, value, (t, v) => new AnimationKey(t, v)).Array[1, 6]
            .Select(k => k.OrderBy(x => x.time).ToArray());
        // Times reach from before the earliest possible key to past the latest, 1.5, and are
        // unsorted, so the cursors must follow jumps backwards as well.
        var gen = Gen.Select(keys, Gen.Bool, Gen.Float[-0.5f, 2f].Array[1, 20]);
        Check.Sample(gen, c =>
        {
            var (k, linear, times) = c;
            var track = new AnimationTrack("", AnimatedProperty.PositionX, linear ? KeyInterpolation.Linear : KeyInterpolation.Step, k);
            var frames = k.Select((x, i) => new SpriteFrame(x.time, sprites[i % 2])).ToArray();
            var pictures = new AnimationTrack("", AnimatedProperty.Sprite, KeyInterpolation.Step, [], frames);
            int cursor = 0, frame = 0;
            foreach (var t in times)
            {
                float v = track.Sample(t, ref cursor);
                var s = pictures.SampleSprite(t, ref frame);
                // The window starts unbounded and is narrowed through the ref arguments; an end
                // still infinite afterwards claims the value holds without limit on that side.
                float from = float.NegativeInfinity, to = float.PositiveInfinity;
                track.ValueHolds(t, cursor, ref from, ref to);
                Assert.InRange(t, from, to);
                float sFrom = float.NegativeInfinity, sTo = float.PositiveInfinity;
                pictures.SpriteHolds(frame, ref sFrom, ref sTo);
                Assert.InRange(t, sFrom, sTo);
                // Sampled without the cursor, so the result cannot lean on the position reached
                // for t. Both ends are probed, so a window may not include a time at which the
                // value has already changed.
                foreach (var u in Probes(from, to, t))
                    Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(track.Sample(u)));
                foreach (var u in Probes(sFrom, sTo, t))
                    Assert.Same(s, pictures.SampleSprite(u));
            }
        });
    }

    // The ends of a window, the times just inside them, and points between.
    private static IEnumerable<float> Probes(float from, float to, float t)
    {
        // An infinite end is replaced by a time 3 s from t. With t between -0.5 and 2, that always
        // lies outside the keys' range of 0 to 1.5.
        float lo = float.IsNegativeInfinity(from) ? t - 3f : from;
        float hi = float.IsPositiveInfinity(to) ? t + 3f : to;
        yield return lo;
        yield return hi;
        // A window of a single time has no inside, and one float further would already leave it.
        if (lo < hi) { yield return MathF.BitIncrement(lo); yield return MathF.BitDecrement(hi); }
        // Seven points at the eighths: a window from 0 to 2 gives 0.25 up to 1.75. The clamp keeps
        // rounding from pushing one outside.
        for (int i = 1; i < 8; i++) yield return Math.Clamp(lo + (hi - lo) * i / 8f, lo, hi);
    }
}
