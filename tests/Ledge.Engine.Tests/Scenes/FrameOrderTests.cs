/*
 * Pins down the order and timing of component callbacks within World.Step, and how activity,
 * delayed destruction, tag lookup and parent scale behave around it. Recorder components write
 * "label.Callback" lines to a shared list, so a test reads the order straight from the log. Awake
 * and OnEnable come from AddComponent itself, while Start, FixedUpdate and Update need a frame.
 * Each test builds its own world, so no time or objects carry over between tests.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Scenes;

public class FrameOrderTests
{
    /// <summary>
    /// A null maxSteps sets no bound on the physics steps of a frame; the tests that don't care
    /// about the bound leave it so.
    /// </summary>
    private static (World world, List<string> log, GameObject a) MakeRecorder(int? maxSteps = null)
    {
        var world = new World(new WorldOptions { MaxFixedStepsPerFrame = maxSteps });
        var log = new List<string>();
        var a = world.CreateObject("A");
        // The log and label must be set before AddComponent, because Awake and OnEnable already
        // write to them during that call.
        var r = new Recorder { log = log, label = "A" };
        a.AddComponent(r);
        return (world, log, a);
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_once_and_Start_on_the_next_frame_before_the_first_update()
    {
        var (world, log, _) = MakeRecorder();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, log);
        world.Step(0.02f);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update" }, log);
    }

    /// <summary>
    /// A physics step is due for each whole 0.02 s gathered: 0.05 s gives two steps with 0.01 s
    /// left over, and 0.01 s alone gives none.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    [InlineData(0.01f, 0)]
    public void Physics_steps_follow_the_accumulated_time(float frame, int expectedSteps)
    {
        var (world, log, _) = MakeRecorder();
        world.Step(frame);
        Assert.Equal(expectedSteps, log.Count(l => l == "A.FixedUpdate"));
    }

    /// <summary>
    /// Huge and infinite frames stop at the bound of 8, while NaN adds no time at all. Without a
    /// bound, one second runs its full 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 8, 8)]
    [InlineData(float.PositiveInfinity, 8, 8)]
    [InlineData(float.NaN, 8, 0)]
    [InlineData(0.1f, 8, 5)]
    [InlineData(1f, null, 50)]
    public void A_host_bound_caps_the_physics_steps_of_one_frame_and_drops_the_rest(float frame, int? bound, int expectedSteps)
    {
        var (world, log, _) = MakeRecorder(bound);
        world.Step(frame);
        Assert.Equal(expectedSteps, log.Count(l => l == "A.FixedUpdate"));
        // The dropped time is not owed to the next frame.
        world.Step(0.02f);
        // Exactly one more step shows that the clock still works after an infinite or NaN frame,
        // and that no backlog is left to catch up.
        Assert.Equal(expectedSteps + 1, log.Count(l => l == "A.FixedUpdate"));
    }

    [Fact]
    public void Sixty_frames_at_sixty_hertz_make_fifty_physics_steps()
    {
        var (world, log, _) = MakeRecorder();
        // A frame of 1/60 s is shorter than a physics step, so some frames run none and the
        // remainder must carry over. Rounding in the sum must not lose the 50th step.
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(50, log.Count(l => l == "A.FixedUpdate"));
    }

    [Fact]
    public void Hiding_an_object_disables_its_components_and_those_of_its_children()
    {
        var world = Fixture.NewWorld();
        var log = new List<string>();
        var parent = world.CreateObject("P");
        var child = world.CreateObject("C", parent.transform);
        child.AddComponent(new Recorder { log = log, label = "C" });
        world.Step(0.02f);
        log.Clear();
        parent.SetActive(false);
        world.Step(0.02f);
        // The log was cleared while the child was running, so this single entry also proves that
        // the hidden frame called no FixedUpdate or Update.
        Assert.Equal(new[] { "C.OnDisable" }, log);
        parent.SetActive(true);
        // No frame has run since SetActive, so OnEnable must come from that call itself.
        Assert.Equal("C.OnEnable", log[^1]);
    }

    [Fact]
    public void A_component_created_hidden_starts_on_the_first_frame_it_is_shown()
    {
        var world = Fixture.NewWorld();
        var log = new List<string>();
        var a = world.CreateObject("A");
        // Hidden before the component is added, so the component has never been active when the
        // first frame runs.
        a.SetActive(false);
        a.AddComponent(new Recorder { log = log, label = "A" });
        world.Step(0.02f);
        Assert.DoesNotContain("A.Start", log);
        a.SetActive(true);
        world.Step(0.02f);
        Assert.Contains("A.Start", log);
    }

    [Fact]
    public void Components_waiting_hidden_start_in_creation_order_when_shown_or_moved_under_a_shown_parent()
    {
        var world = Fixture.NewWorld();
        var log = new List<string>();
        var hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        var first = world.CreateObject("First", hidden.transform);
        first.AddComponent(new Recorder { log = log, label = "First" });
        var second = world.CreateObject("Second", hidden.transform);
        second.AddComponent(new Recorder { log = log, label = "Second" });
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.DoesNotContain(log, l => l.EndsWith(".Start"));

        // No callback tells of a move under a shown parent: the frame must still notice it.
        second.transform.SetParent(null);
        world.Step(0.02f);
        // First is still under the hidden parent and must not start along with Second.
        Assert.Equal(new[] { "Second.Start" }, log.Where(l => l.EndsWith(".Start")));
        hidden.SetActive(true);
        world.Step(0.02f);
        // Second appears once only: the later frame must not start it again.
        Assert.Equal(new[] { "Second.Start", "First.Start" }, log.Where(l => l.EndsWith(".Start")));
    }

    [Fact]
    public void Delayed_destroy_happens_once_its_game_time_is_due()
    {
        var (world, log, a) = MakeRecorder();
        world.Destroy(a, 1f);
        // 49 frames reach 0.98 s, so the object is still alive; the 50th brings the 1 s delay due.
        for (int i = 0; i < 49; i++) world.Step(0.02f);
        Assert.False(a.IsDestroyed);
        world.Step(0.02f);
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, log.TakeLast(2));
    }

    [Fact]
    public void Find_by_tag_ignores_hidden_and_destroyed_objects_and_prefers_the_earliest()
    {
        var world = Fixture.NewWorld();
        var first = world.CreateObject("first");
        var second = world.CreateObject("second");
        first.tag = "Player";
        second.tag = "Player";
        Assert.Same(first, world.FindWithTag("Player"));
        first.SetActive(false);
        Assert.Same(second, world.FindWithTag("Player"));
        world.Destroy(second);
        Assert.Null(world.FindWithTag("Player"));
    }

    [Fact]
    public void A_negative_scale_mirrors_children_positions()
    {
        var world = Fixture.NewWorld();
        var parent = world.CreateObject("P");
        parent.transform.position = new System.Numerics.Vector3(5, 0, 0);
        var child = world.CreateObject("C", parent.transform);
        child.transform.localPosition = new System.Numerics.Vector3(1, 2, 0);
        parent.transform.localScale = new System.Numerics.Vector3(-1, 1, 1);
        // The parent's scale applies to the local offset before its position is added: x = 5 + (-1
        // × 1) = 4, y = 0 + (1 × 2) = 2.
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), child.transform.position);
    }
}
