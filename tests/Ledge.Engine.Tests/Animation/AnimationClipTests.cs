/*
 * Checks what a playing clip does to the objects under an animator: moving, fading, hiding, and
 * switching sprites and components, at forward, scaled and reversed speed. A test builds its own
 * AnimationFixture, hands Animate a controller as JSON, steps the fixture's world in fixed frames
 * and reads the child's fields back. The expected numbers depend on the frame that enters a state
 * showing time 0, so reaching time t takes one frame more than t divided by the step. Animate has
 * to come before those frames, since it adds the animator to the world.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// The keys lie on one line, so a linear track gives y = 2t, which the expected heights below
    /// rely on. The middle key matters only for step, which holds 0 up to 0.5 s and 1 from there.
    /// </summary>
    private static string Rise(string interpolation = "linear", bool loop = false) => $$"""
        { "length": 1, "loop": {{(loop ? "true" : "false")}}, "tracks": [
          { "path": "Trap", "property": "position.y", "interpolation": "{{interpolation}}", "keys": [[0, 0], [0.5, 1], [1, 2]] } ] }
        """;

    /// <summary>Runs the first frame (which shows time 0) and then <paramref name="seconds"/> in 0.05 s frames.</summary>
    private static void PlayFor(AnimationFixture f, float seconds)
    {
        f.Frames(1, 0.05f);
        // Rounding comes before the cast because the cast truncates: a quotient a hair under a
        // whole number would lose a frame.
        f.Frames((int)MathF.Round(seconds / 0.05f), 0.05f);
    }

    /// <summary>
    /// The row for step at exactly 0.5 expects 1, so a key counts from its own time on, not from
    /// just after it.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.5f)]
    [InlineData("linear", 0.75f, 1.5f)]
    [InlineData("step", 0.25f, 0f)]
    [InlineData("step", 0.75f, 1f)]
    [InlineData("step", 0.5f, 1f)]
    public void A_position_track_moves_a_child_stepped_or_interpolated(string interpolation, float at, float expectedY)
    {
        var f = new AnimationFixture();
        // X and Z get values the track does not name, so the test can see that they survive, while
        // the 9 has to be overwritten.
        f.Trap.transform.localPosition = new Vector3(3, 9, 1);
        f.Animate(AnimationFixture.OneState(Rise(interpolation)));
        PlayFor(f, at);
        var p = f.Trap.transform.localPosition;
        Assert.Equal(expectedY, p.Y, 3);
        Assert.Equal(3f, p.X);
        Assert.Equal(1f, p.Z);
        Assert.Equal(Vector3.Zero, f.Root.transform.localPosition);
    }

    /// <summary>
    /// After 3 s the plain clip stays at y = 2 and its normalized time stops at 1. The looping one
    /// after 1.5 s is 0.5 s into its second pass, so y = 1, while normalized time keeps the
    /// finished loop and reads 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 2f, 1f)]
    [InlineData(true, 1.5f, 1f, 1.5f)]
    public void A_clip_without_loop_holds_its_end_and_a_looping_one_wraps(bool loop, float after, float expectedY, float expectedNormalized)
    {
        var f = new AnimationFixture();
        var anim = f.Animate(AnimationFixture.OneState(Rise(loop: loop)));
        PlayFor(f, after);
        Assert.Equal(expectedY, f.Trap.transform.localPosition.Y, 3);
        Assert.Equal(expectedNormalized, anim.NormalizedTime, 3);
    }

    /// <summary>
    /// Clip time is the elapsed time multiplied by both speeds, and y is twice that: 0.3 s at speed
    /// 2 gives 0.6 and y = 1.2. A negative speed counts down from the length of 1, so 0.3 s at -1
    /// leaves 0.7 and y = 1.4, and 3 s at -2 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.3f, 0.6f)]
    [InlineData(2f, 1f, 0.3f, 1.2f)]
    [InlineData(1f, 0.5f, 0.4f, 0.4f)]   // the animator's own speed multiplies too
    [InlineData(-1f, 1f, 0f, 2f)]        // backwards starts from the end
    [InlineData(-1f, 1f, 0.3f, 1.4f)]
    [InlineData(-2f, 1f, 3f, 0f)]        // and holds the start once played through
    [InlineData(0f, 1f, 0.5f, 0f)]
    public void A_float_parameter_drives_the_playback_speed(float speedParameter, float animatorSpeed, float after, float expectedY)
    {
        var f = new AnimationFixture();
        // The extra text begins with a comma because OneState pastes it straight after the clip,
        // inside the state's JSON object.
        var anim = f.Animate(AnimationFixture.OneState(Rise(), """{ "speed": { "type": "float", "default": 1 } }""",
            """, "speedParameter": "speed" """));
        // Set before the first frame, so that the row for -1 after 0 s can already expect the end
        // of the clip, although the parameter's default is 1.
        anim.SetFloat("speed", speedParameter);
        anim.speed = animatorSpeed;
        PlayFor(f, after);
        Assert.Equal(expectedY, f.Trap.transform.localPosition.Y, 3);
    }

    /// <summary>
    /// NormalizedTime gives the place in the clip, which falls from 1 here, while exitTime is
    /// compared with the share played. After 0.9 s the place is 0.1 and the state is still Close;
    /// two more frames complete the 1 s and the transition is taken.
    /// </summary>
    [Fact]
    public void Backwards_playback_counts_towards_the_exit_time()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        {
          "parameters": { "speed": { "type": "float", "default": -1 } },
          "states": [ { "name": "Close", "speedParameter": "speed", "clip": { "length": 1, "tracks": [] } }, { "name": "Done" } ],
          "transitions": [ { "from": "Close", "to": "Done", "exitTime": 1 } ]
        }
        """);
        PlayFor(f, 0.9f);
        Assert.Equal("Close", anim.CurrentState);
        Assert.Equal(0.1f, anim.NormalizedTime, 3);
        f.Frames(2, 0.05f);
        Assert.Equal("Done", anim.CurrentState);
    }

    /// <summary>
    /// The animator sits on the root, so hiding Prompt does not stop the clip that has to show it
    /// again. The three checks fall at 0.25 s, 0.55 s (past the hiding key) and 1.05 s, which wraps
    /// to 0.05 s.
    /// </summary>
    [Fact]
    public void An_active_track_hides_and_shows_a_child()
    {
        var f = new AnimationFixture();
        var anim = f.Animate(AnimationFixture.OneState("""
            { "length": 1, "loop": true, "tracks": [ { "path": "Prompt", "property": "active", "keys": [[0, true], [0.5, false]] } ] }
            """));
        PlayFor(f, 0.25f);
        Assert.True(f.Prompt.activeSelf);
        f.Frames(6, 0.05f);
        Assert.False(f.Prompt.activeSelf);
        Assert.True(anim.isActiveAndEnabled);
        f.Frames(10, 0.05f); // into the second loop

        Assert.True(f.Prompt.activeSelf);
    }

    /// <summary>
    /// The other three channels are compared without tolerance, so the track has to start from the
    /// renderer's current colour and replace its alpha alone.
    /// </summary>
    [Fact]
    public void Alpha_fades_the_first_coloured_component_and_leaves_its_other_channels()
    {
        var f = new AnimationFixture();
        f.TrapRenderer.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        f.Animate(AnimationFixture.OneState("""
            { "length": 1, "tracks": [ { "path": "Trap", "property": "alpha", "keys": [[0, 1], [1, 0]] } ] }
            """));
        PlayFor(f, 0.25f);
        var c = f.TrapRenderer.color;
        Assert.Equal(0.75f, c.a, 3);
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.r, c.g, c.b));
    }

    /// <summary>
    /// Each row pairs a property with a getter for the field it must change, so a track wired to a
    /// neighbouring field leaves the value read here untouched and fails.
    /// </summary>
    public static TheoryData<string, Func<AnimationFixture, float>> FloatProperties => new()
    {
        { "position.x", f => f.Trap.transform.localPosition.X },
        { "position.y", f => f.Trap.transform.localPosition.Y },
        { "scale.x", f => f.Trap.transform.localScale.X },
        { "scale.y", f => f.Trap.transform.localScale.Y },
        { "rotation.z", f => f.Trap.transform.localEulerAngles.Z },
        { "color.r", f => f.TrapRenderer.color.r },
        { "color.g", f => f.TrapRenderer.color.g },
        { "color.b", f => f.TrapRenderer.color.b },
        { "color.a", f => f.TrapRenderer.color.a },
    };

    [Theory]
    [MemberData(nameof(FloatProperties))]
    public void Each_float_property_writes_its_own_field(string property, Func<AnimationFixture, float> read)
    {
        var f = new AnimationFixture();
        f.Animate(AnimationFixture.OneState($$"""
            { "length": 1, "tracks": [ { "path": "Trap", "property": "{{property}}", "keys": [[0, 0.25]] } ] }
            """));
        // A lone key holds its value from time 0, so one frame is enough. 0.25 is exact in binary,
        // which lets the comparison go without tolerance.
        f.Frames(1);
        Assert.Equal(0.25f, read(f));
    }

    /// <summary>
    /// At 10 fps the three frames last 0.1 s each, and with no length given the clip loops after
    /// 0.3 s: 0.1 s already shows spike_1, and 0.35 s wraps to 0.05 s and shows spike_0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "spike_0")]
    [InlineData(0.1f, "spike_1")]
    [InlineData(0.25f, "spike_2")]
    [InlineData(0.35f, "spike_0")]
    public void Sprite_frames_at_a_frame_rate_last_one_frame_each_and_loop(float at, string expected)
    {
        var f = new AnimationFixture();
        f.Animate(AnimationFixture.OneState("""
            { "loop": true, "tracks": [ { "path": "Trap", "property": "sprite", "fps": 10, "frames": ["spike_0", "spike_1", "spike_2"] } ] }
            """));
        PlayFor(f, at);
        Assert.Equal(expected, f.TrapRenderer.sprite?.Name);
    }

    [Fact]
    public void Sprite_frames_with_times_show_each_from_its_time()
    {
        var f = new AnimationFixture();
        f.Animate(AnimationFixture.OneState("""
            { "tracks": [ { "path": "Trap", "property": "sprite", "frames": [[0, "spike_2"], [0.5, "spike_1"]] } ] }
            """));
        // 0.45 s is the last frame before the second entry's time; two more frames give 0.55 s,
        // just past it.
        PlayFor(f, 0.45f);
        Assert.Equal("spike_2", f.TrapRenderer.sprite?.Name);
        f.Frames(2, 0.05f);
        Assert.Equal("spike_1", f.TrapRenderer.sprite?.Name);
    }

    /// <summary>
    /// The two tracks write their switch in different forms, true/false and 0/1, and both must be
    /// accepted. The renderer on the same child stays enabled, so naming Blinker must not touch its
    /// neighbours.
    /// </summary>
    [Fact]
    public void A_break_clip_switches_the_collider_and_a_named_component_off_and_on()
    {
        var f = new AnimationFixture();
        f.Animate(AnimationFixture.OneState("""
            { "length": 1, "tracks": [
              { "path": "Trap", "property": "collider.enabled", "keys": [[0, false], [0.5, true]] },
              { "path": "Trap", "property": "enabled", "component": "Blinker", "keys": [[0, 0], [0.5, 1]] } ] }
            """));
        PlayFor(f, 0.25f);
        Assert.False(f.TrapCollider.enabled);
        Assert.False(f.TrapBlinker.enabled);
        Assert.True(f.TrapRenderer.enabled);
        f.Frames(6, 0.05f);
        Assert.True(f.TrapCollider.enabled);
        Assert.True(f.TrapBlinker.enabled);
    }

    [Fact]
    public void A_track_writes_only_while_its_state_plays()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        {
          "parameters": { "Spike": "trigger" },
          "states": [
            { "name": "Idle", "clip": { "length": 1, "tracks": [ { "path": "Trap", "property": "position.y", "keys": [[0, 5]] } ] } },
            { "name": "Still" }
          ],
          "transitions": [ { "from": "Idle", "to": "Still", "conditions": [ { "parameter": "Spike" } ] } ]
        }
        """);
        f.Frames(1);
        Assert.Equal(5f, f.Trap.transform.localPosition.Y);
        anim.SetTrigger("Spike");
        // This frame takes the transition out of Idle. The position is changed by hand only
        // afterwards, since Idle's track would write 5 over it while still playing.
        f.Frames(1);
        f.Trap.transform.localPosition = new Vector3(0, -1, 0);
        f.Frames(3);
        Assert.Equal(-1f, f.Trap.transform.localPosition.Y);
    }

    /// <summary>
    /// The missing path must not stop the Trap track of the same clip. The trigger then enters Move
    /// again, after which the new child has to be found; canTransitionToSelf lets Any lead back to
    /// the state already playing.
    /// </summary>
    [Fact]
    public void A_track_whose_child_is_missing_is_skipped_and_found_once_the_child_exists()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        {
          "parameters": { "again": "trigger" },
          "states": [ { "name": "Move", "clip": { "length": 1, "tracks": [
            { "path": "Late/Deep", "property": "position.x", "keys": [[0, 4]] },
            { "path": "Trap", "property": "position.x", "keys": [[0, 2]] } ] } } ],
          "transitions": [ { "from": "Any", "to": "Move", "canTransitionToSelf": true, "conditions": [ { "parameter": "again" } ] } ]
        }
        """);
        f.Frames(2);
        Assert.Equal(2f, f.Trap.transform.localPosition.X);
        var late = f.World.CreateObject("Late", f.Root.transform);
        var deep = f.World.CreateObject("Deep", late.transform);
        anim.SetTrigger("again");
        f.Frames(1);
        Assert.Equal(4f, deep.transform.localPosition.X);
    }

    [Fact]
    public void Play_jumps_to_a_state_from_the_start_of_its_clip()
    {
        var f = new AnimationFixture();
        var anim = f.Animate("""
        { "states": [ { "name": "Idle" }, { "name": "Rise", "clip": { "length": 1, "tracks": [
            { "path": "Trap", "property": "position.y", "keys": [[0, 0], [1, 1]] } ] } } ] }
        """);
        f.Frames(3);
        anim.Play("Rise");
        // The state changes inside the Play call, before another frame runs.
        Assert.Equal("Rise", anim.CurrentState);
        f.Frames(1);
        Assert.Equal(0f, f.Trap.transform.localPosition.Y);
        // At the default step of 0.1 s, two frames after the entering one give 0.2 s; time already
        // spent in Idle must not count.
        f.Frames(2);
        Assert.Equal(0.2f, f.Trap.transform.localPosition.Y, 3);
    }
}
