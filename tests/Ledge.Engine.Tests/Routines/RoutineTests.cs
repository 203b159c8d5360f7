/*
 * Checks when a component's routine advances: at once when started or resumed, on the frame whose
 * added-up time reaches its wait, and no further once its object is hidden or destroyed. Make
 * builds a fresh world and a Host whose routines append to log, so the entries show how far a
 * routine has run. Time passes only through world.Step, which takes a frame's length in seconds.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Two equal waits split three entries, so a log count of n means the routine is paused
        /// after step n, or finished at three.
        /// </summary>
        public IEnumerator<Wait> Steps(float wait)
        {
            log.Add("step1");
            yield return Wait.Seconds(wait);
            log.Add("step2");
            yield return Wait.Seconds(wait);
            log.Add("step3");
        }

        public IEnumerator<Wait> Real(float wait)
        {
            yield return Wait.RealSeconds(wait);
            log.Add("real");
        }
    }

    private static (World, Host) Make()
    {
        var world = Fixture.NewWorld();
        var host = world.CreateObject("H").AddComponent<Host>();
        return (world, host);
    }

    [Fact]
    public void Starting_a_routine_runs_its_first_step_at_once()
    {
        var (_, host) = Make();
        host.StartRoutine(host.Steps(1f));
        Assert.Equal(new[] { "step1" }, host.log);
    }

    [Fact]
    public void A_wait_of_half_a_second_ends_on_the_frame_that_reaches_it()
    {
        var (world, host) = Make();
        host.StartRoutine(host.Steps(0.5f));
        // 24 frames of 0.02 s make 0.48 s, just short of the wait; the 25th reaches 0.5 s.
        for (int i = 0; i < 24; i++) world.Step(0.02f);
        Assert.Single(host.log);
        world.Step(0.02f);
        Assert.Equal(2, host.log.Count);
    }

    [Fact]
    public void Resuming_a_waiting_routine_runs_its_next_step_at_once()
    {
        var (world, host) = Make();
        var r = host.StartRoutine(host.Steps(0.3f));
        world.Step(0.1f);
        host.ResumeRoutine(r);
        Assert.Equal(new[] { "step1", "step2" }, host.log);
        // It then waits its full pause again from now.
        world.Step(0.29f);
        // Had the 0.1 s before the resume counted, the 0.3 s wait would have ended by now; only
        // the next step, at 0.31 s, ends it.
        Assert.Equal(2, host.log.Count);
        world.Step(0.02f);
        Assert.Equal(3, host.log.Count);
    }

    [Fact]
    public void Resuming_a_stopped_routine_continues_where_it_stopped()
    {
        var (world, host) = Make();
        var r = host.StartRoutine(host.Steps(0.3f));
        host.StopRoutine(r);
        world.Step(1f);
        Assert.Single(host.log);
        host.ResumeRoutine(r);
        Assert.Equal(2, host.log.Count);
    }

    [Fact]
    public void Routines_end_with_their_owner_and_when_it_is_hidden()
    {
        var (world, host) = Make();
        host.StartRoutine(host.Steps(0.1f));
        host.gameObject.SetActive(false);
        world.Step(1f);
        Assert.Single(host.log);
        host.gameObject.SetActive(true);
        host.StartRoutine(host.Steps(0.1f));
        world.Destroy(host.gameObject);
        world.Step(1f);
        // Each start logged its own step1, so two entries mean neither routine passed its first
        // wait.
        Assert.Equal(2, host.log.Count);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var (world, host) = Make();
        world.Time.timeScale = 0f;
        host.StartRoutine(host.Real(2f));
        // 99 frames give 1.98 s of real time while game time stands still; the 100th reaches 2 s.
        for (int i = 0; i < 99; i++) world.Step(0.02f);
        Assert.Empty(host.log);
        world.Step(0.02f);
        Assert.Equal(new[] { "real" }, host.log);
    }
}
