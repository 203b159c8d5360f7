/*
 * Tests a RoutinePool, which runs a step function as a routine and reuses finished or stopped
 * copies instead of allocating new ones. Host logs the step numbers it is called with, so the log
 * shows which runs advanced and when; Restarter stops and starts a Host's run from inside its own
 * step. The tests start runs through Pool, move time with World.Step and read the log. The pool is
 * made on first use, so a test that counts allocations has to touch it beforehand.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Routines;

public class RoutinePoolTests
{
    // Counts its runs' steps: step 0 and 1 each wait `wait`, step 2 ends.
    private sealed class Host : Component
    {
        /// <summary>
        /// Given room for 64 entries up front, so logging does not allocate while a test is
        /// counting bytes.
        /// </summary>
        public readonly List<int> log = new(64);
        public float wait = 0.3f;
        public RoutinePool? pool;

        public RoutinePool Pool => pool ??= new RoutinePool(this, Steps);

        private bool Steps(int step, out Wait w)
        {
            // An out parameter has to be set on every path, even at step 2, where the run ends.
            w = Wait.Seconds(wait);
            log.Add(step);
            // True means wait and then come back with the next step number; false ends the run.
            return step < 2;
        }
    }

    private sealed class Restarter : Component
    {
        public Host? host;
        public Routine? held;
        public RoutinePool? pool;

        // Stops the host's run and starts it again from inside another routine's step.
        public RoutinePool Pool => pool ??= new RoutinePool(this, Step);

        private bool Step(int step, out Wait w)
        {
            w = Wait.Seconds(0.1f);
            // The first step just waits, so the restart comes in a later frame, in the midst of
            // the scheduler's work.
            if (step == 0) return true;
            host!.StopRoutine(held);
            // The new run is kept in held, so a test or a later step can still reach it.
            held = host.Pool.Start();
            return false;
        }
    }

    private static (World, Host) Make()
    {
        var world = Fixture.NewWorld();
        return (world, world.CreateObject("H").AddComponent<Host>());
    }

    [Fact]
    public void A_start_runs_its_first_step_at_once_and_waits_between_steps()
    {
        var (world, host) = Make();
        // Creates the pool and its first copy before the byte count begins.
        var pool = host.Pool;
        var other = world.CreateObject("W").AddComponent<Host>();
        other.StopRoutine(other.Pool.Start()); // the scheduler's list has room, as in play
        host.log.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = pool.Start();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // the pool was made with its first copy
        Assert.Equal(new[] { 0 }, host.log);
        Assert.True(r.IsRunning);
        // Fourteen steps make 0.28 seconds, just short of the 0.3 wait; the one after them
        // completes it.
        for (int i = 0; i < 14; i++) world.Step(0.02f);
        Assert.Single(host.log);
        world.Step(0.02f);
        world.Step(0.3f);
        Assert.Equal(new[] { 0, 1, 2 }, host.log);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Starts_that_overlap_run_side_by_side_and_later_starts_reuse_finished_copies()
    {
        var (world, host) = Make();
        var first = host.Pool.Start();
        world.Step(0.1f);
        var second = host.Pool.Start();
        Assert.NotSame(first, second);
        Assert.Equal(new[] { 0, 0 }, host.log);
        // The first run has now waited 0.31 seconds and the second 0.21, against a wait of 0.3.
        world.Step(0.21f); // the first reaches its next step, the second not yet
        Assert.Equal(3, host.log.Count);
        world.Step(1f);
        // The second run still had steps 1 and 2 to take, one in each of these two frames.
        world.Step(1f);
        Assert.True(first.IsFinished && second.IsFinished);
        host.log.Clear();

        var again = host.Pool.Start();
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.Equal(new[] { 0 }, host.log);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stopping hands the copy back, so the two starts below fit into the two copies that
        // already exist.
        host.StopRoutine(again);
        host.Pool.Start();
        host.Pool.Start();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_stopped_run_can_be_resumed_until_the_next_start_takes_its_copy()
    {
        var (world, host) = Make();
        var r = host.Pool.Start();
        host.StopRoutine(r);
        world.Step(1f);
        Assert.Single(host.log);
        // The wait has long passed, and the resumed run takes step 1 at once, before any further
        // world step.
        host.ResumeRoutine(r);
        Assert.Equal(new[] { 0, 1 }, host.log);
    }

    [Fact]
    public void Runs_end_with_their_owner()
    {
        var (world, host) = Make();
        host.Pool.Start();
        host.gameObject.SetActive(false);
        world.Step(1f);
        Assert.Single(host.log);
        host.gameObject.SetActive(true);
        // Switching the object back on does not revive the old run: the log grows by one entry,
        // the first step of this new run.
        var r = host.Pool.Start();
        Assert.Equal(2, host.log.Count);
        world.Destroy(host.gameObject);
        world.Step(1f);
        Assert.Equal(2, host.log.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_run_started_again_during_a_frame_waits_from_its_first_step_like_a_new_routine()
    {
        var (world, host) = Make();
        // With no wait the host's run is due in every frame, so any extra step would show up in
        // the log.
        host.wait = 0f;
        var restarter = world.CreateObject("R").AddComponent<Restarter>();
        restarter.host = host;
        restarter.Pool.Start(); // started first, so it runs before the host's run each frame
        restarter.held = host.Pool.Start();
        host.log.Clear();
        // This frame completes the restarter's wait of 0.1, so its step 1 stops and restarts the
        // host's run here.
        world.Step(0.1f);
        // The restart ran step 0 at once; the host's old run, stopped, took no step, nor did the new one again.
        Assert.Equal(new[] { 0 }, host.log);
    }
}
