/*
 * Compares animators that may skip their writes while out of view with ones that are in view
 * throughout. Animated builds a small world with a camera and one driven child; Gear and Flyer
 * fill it with a turning and a bobbing clip. The comparing tests step a far and a near world with
 * the same frame lengths, check that the far child keeps its start value, bring it into view and
 * expect exactly the near child's value. Others cover cases where writing must go on, such as a
 * moved collider, and check that sampling with a cursor agrees with a plain search.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

/// <summary>What an animator may skip: nothing that could change the game, and nothing once its work is seen again.</summary>
public class AnimationCullingTests
{
    /// <summary>
    /// Turns -180 degrees a second and ends on a full circle, so the loop has no visible jump. The
    /// path has to match the child name that Gear passes to Animated.
    /// </summary>
    private const string Turn = """
        { "states": [ { "name": "Turn", "clip": { "length": 2, "loop": true, "tracks": [
          { "path": "Wheel", "property": "rotation.z", "keys": [[0, 0], [2, -360]] } ] } } ] }
        """;

    private static (World world, GameObject gear, Transform wheel) Gear(float x, bool collider = false) =>
        Animated(x, Turn, "Wheel", collider);

    /// <summary>An animated object at <paramref name="x"/> whose clip drives its one child, a picture.</summary>
    private static (World world, GameObject root, Transform child) Animated(float x, string controller, string child, bool collider)
    {
        var world = new World(new WorldOptions());
        world.CreateObject("Camera").AddComponent<Camera>();
        var root = world.CreateObject("Animated");
        root.transform.position = new Vector3(x, 0, 0);
        var picture = world.CreateObject(child, root.transform);
        picture.AddComponent<SpriteRenderer>().sprite = new Sprite(child, 32, 32, new uint[32 * 32]);
        // The collider goes on the child, the object the clip moves, because only then does the
        // motion itself concern collisions.
        if (collider) picture.AddComponent<BoxCollider>();
        // Does nothing until a test sets its target, so a far and a near world can carry the same
        // components.
        root.AddComponent<LateMover>();
        // These clips have no sprite tracks, so the sprite lookup may return null for everything.
        root.AddComponent<Animator>().controller = AnimatorControllerLibrary.ParseController(child, controller, _ => null);
        return (world, root, picture.transform);
    }

    /// <summary>
    /// The far gear runs 30 unwritten frames and one after the move; the reference runs the same 31
    /// in view. The angles are compared without tolerance, so skipped time must add up with the
    /// same rounding as time played frame by frame.
    /// </summary>
    [Fact]
    public void A_gear_that_only_turns_a_picture_is_not_written_far_out_of_view_and_is_right_again_once_seen()
    {
        var (world, gear, wheel) = Gear(100f);
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.Equal(0f, wheel.localEulerAngles.Z);

        gear.transform.position = Vector3.Zero;
        world.Step(0.02f);
        var (seen, _, seenWheel) = Gear(0f);
        for (int i = 0; i < 31; i++) seen.Step(0.02f);
        Assert.Equal(seenWheel.localEulerAngles.Z, wheel.localEulerAngles.Z);
        // Rules out that the two agree only because neither has turned.
        Assert.NotEqual(0f, wheel.localEulerAngles.Z);
    }

    [Fact]
    public void A_gear_dozing_out_of_view_turns_to_the_very_angle_of_one_always_seen_whatever_its_frames_and_speed()
    {
        var (away, gear, wheel) = Gear(100f);
        var (seen, seenGear, seenWheel) = Gear(0f);
        // Uneven lengths make a catch-up that merely counted frames, or used an average length,
        // miss the angle.
        float[] steps = [0.02f, 0.017f, 0.033f, 0.001f, 0.05f];
        for (int i = 0; i < 40; i++)
        {
            if (i == 20)
            {
                // The speed changes in the middle of the doze, so the time before frame 20 must
                // count at the old speed. Applying the current speed to the whole gap would give
                // another angle.
                gear.GetComponent<Animator>()!.speed = 1.7f;
                seenGear.GetComponent<Animator>()!.speed = 1.7f;
            }
            away.Step(steps[i % steps.Length]);
            seen.Step(steps[i % steps.Length]);
        }
        Assert.Equal(0f, wheel.localEulerAngles.Z);
        // Read while the gear is still out of view: the time must be current even though nothing
        // has been written.
        Assert.Equal(seenGear.GetComponent<Animator>()!.NormalizedTime, gear.GetComponent<Animator>()!.NormalizedTime);

        gear.transform.position = Vector3.Zero;
        away.Step(0.02f);
        seen.Step(0.02f);
        Assert.Equal(seenWheel.localEulerAngles.Z, wheel.localEulerAngles.Z);
    }

    [Theory]
    [InlineData(100f)] // far out of view: it dozes until the holder hides it
    [InlineData(0f)]   // seen: it turns every frame
    public void A_dozing_gear_hidden_by_a_later_animator_keeps_the_time_of_the_frame_it_was_hidden_in(float x)
    {
        var world = new World(new WorldOptions());
        world.CreateObject("Camera").AddComponent<Camera>();
        var holder = world.CreateObject("Holder");
        var gear = world.CreateObject("Gear", holder.transform);
        gear.transform.localPosition = new Vector3(x, 0, 0);
        world.CreateObject("Wheel", gear.transform).AddComponent<SpriteRenderer>().sprite = new Sprite("gear", 32, 32, new uint[32 * 32]);
        // Added before the holder's animator, so the gear still advances in the very frame that
        // hides it.
        var turning = gear.AddComponent<Animator>();
        turning.controller = AnimatorControllerLibrary.ParseController("gear", Turn, _ => null);
        var hiding = holder.AddComponent<Animator>();
        hiding.controller = AnimatorControllerLibrary.ParseController("holder", """
            { "parameters": { "hide": "trigger" },
              "states": [ { "name": "Shown", "clip": { "tracks": [ { "path": "Gear", "property": "active", "keys": [[0, true]] } ] } },
                          { "name": "Hidden", "clip": { "tracks": [ { "path": "Gear", "property": "active", "keys": [[0, false]] } ] } } ],
              "transitions": [ { "from": "Any", "to": "Hidden", "conditions": [ { "parameter": "hide" } ] } ] }
            """, _ => null);
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        hiding.SetTrigger("hide");
        // A length of its own makes the hiding frame visible in the result: 0.41 s of 2 s gives
        // 0.205, while losing that frame would give 0.19 and counting the hidden one after it
        // 0.215.
        world.Step(0.03f);
        world.Step(0.02f);
        Assert.False(gear.activeSelf);
        // 19 frames of 0.02 s (the first shows the start) and the 0.03 s one that hid it (the gear comes first), on a 2 s clip.
        Assert.Equal((19 * 0.02f + 0.03f) / 2f, turning.NormalizedTime, 5);
    }

    /// <summary>
    /// Either reason alone must be enough, so each row sets just one: far away with a collider, or
    /// close by without.
    /// </summary>
    [Theory]
    [InlineData(true, 100f)]  // what it turns collides: the game feels it wherever it is
    [InlineData(false, 5f)]   // near the view's edge: the camera may reach it before it is drawn
    public void An_animator_the_game_can_feel_or_that_is_near_the_view_is_always_written(bool collider, float x)
    {
        var (world, _, wheel) = Gear(x, collider);
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.NotEqual(0f, wheel.localEulerAngles.Z);
    }

    [Fact]
    public void Sampling_with_a_cursor_finds_what_a_search_finds_whichever_way_time_moves()
    {
        // Two keys share the time 0.1 with values 1 and 5, an instant jump, and the stretch from
        // 0.4 to 0.5 is flat. The cursor must settle on the same side of the jump as the search
        // does; the sprite frames repeat 0.2 for the same reason.
        var keys = new AnimationKey[] { new(0, 0), new(0.1f, 1), new(0.1f, 5), new(0.4f, 2), new(0.5f, 2), new(1, -3) };
        var frames = new SpriteFrame[] { new(0.05f, new Sprite("a", 1, 1, new uint[1])), new(0.2f, new Sprite("b", 1, 1, new uint[1])),
                                         new(0.2f, new Sprite("c", 1, 1, new uint[1])), new(0.7f, new Sprite("d", 1, 1, new uint[1])) };
        var track = new AnimationTrack("", AnimatedProperty.PositionX, KeyInterpolation.Linear, keys);
        var step = new AnimationTrack("", AnimatedProperty.PositionX, KeyInterpolation.Step, keys);
        var sprites = new AnimationTrack("", AnimatedProperty.Sprite, KeyInterpolation.Step, [], frames);
        // The times reach past both ends of the keys and come in no order, so the cursor is driven
        // backwards and out of range as well as forwards.
        CsCheck.Check.Sample(CsCheck.Gen.Float[-0.2f, 1.2f].Array[1, 60], times =>
        {
            // One cursor per track, kept through the whole list of times, because what is tested
            // is the place it remembers from the call before.
            int a = 0, b = 0, c = 0;
            foreach (var t in times)
            {
                Assert.Equal(track.Sample(t), track.Sample(t, ref a));
                Assert.Equal(step.Sample(t), step.Sample(t, ref b));
                Assert.Same(sprites.SampleSprite(t), sprites.SampleSprite(t, ref c));
            }
        });
    }

    /// <summary>
    /// Rises to 0.08 in 0.2 s and is back at 0 after 0.4 s, so a test that looks for movement must
    /// not stop at a whole multiple of 0.4 s.
    /// </summary>
    private const string Bob = """
        { "states": [ { "name": "Fly", "clip": { "length": 0.4, "loop": true, "tracks": [
          { "path": "Picture", "property": "position.y", "keys": [[0, 0], [0.2, 0.08], [0.4, 0]] } ] } } ] }
        """;

    /// <summary>Moves its object to a place in one late update, as a follower does after animation.</summary>
    public sealed class LateMover : Component
    {
        /// <summary>
        /// Null means that no move is waiting.
        /// </summary>
        public Vector3? to;

        protected override void LateUpdate()
        {
            if (to is { } at) transform.position = at;
            // Cleared so that the move happens once and later frames leave the object where it is.
            to = null;
        }
    }

    private static (World world, GameObject flyer, Transform picture) Flyer(float x, bool collider = false) =>
        Animated(x, Bob, "Picture", collider);

    [Theory]
    [InlineData(false)] // moved before the frame, by code that runs ahead of animation
    [InlineData(true)]  // carried into view after the animation pass: that same frame draws it right
    public void A_bob_that_only_moves_a_picture_dozes_far_out_of_view_and_is_where_an_always_seen_one_is_once_seen(bool late)
    {
        var (away, flyer, picture) = Flyer(100f);
        var (seen, _, seenPicture) = Flyer(0f);
        float[] steps = [0.02f, 0.017f, 0.033f];
        // The first frame shows time 0 and the other 30 add ten rounds of 0.07 s. The clip then
        // stands at 0.7 s, which wraps to 0.3 s and a height of 0.04, well apart from the 0 of an
        // unwritten picture.
        for (int i = 0; i < 31; i++)
        {
            away.Step(steps[i % 3]);
            seen.Step(steps[i % 3]);
        }
        Assert.Equal(0f, picture.localPosition.Y); // never written out there
        Assert.NotEqual(0f, seenPicture.localPosition.Y);

        // The late move is only carried out inside the next Step, after the animation pass, so the
        // picture has to be put right within that same frame.
        if (late) flyer.GetComponent<LateMover>()!.to = Vector3.Zero;
        else flyer.transform.position = Vector3.Zero;
        away.Step(0.02f);
        seen.Step(0.02f);
        Assert.Equal(seenPicture.localPosition.Y, picture.localPosition.Y);
        // A second frame shows that the woken animator keeps in step, and was not just corrected
        // once.
        away.Step(0.02f);
        seen.Step(0.02f);
        Assert.Equal(seenPicture.localPosition.Y, picture.localPosition.Y);
    }

    [Fact]
    public void A_bob_that_moves_a_collider_is_written_far_out_of_view()
    {
        var (world, _, picture) = Flyer(100f, collider: true);
        // Ten frames reach 0.18 s, where the height is about 0.072.
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.NotEqual(0f, picture.localPosition.Y);
    }
}

