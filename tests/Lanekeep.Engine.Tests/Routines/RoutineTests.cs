/*
 * Covers routines: iterators that a component starts and the world resumes frame by frame.
 * StartRoutine runs the code up to the first yield at once, and the yielded value then decides
 * when it goes on: null for the next frame, or a Wait for a time, a fixed step or the frame's end.
 * A routine belongs to its component's entity, so deactivating or destroying that entity ends it
 * for good, while switching off just the component does not. The Runner's iterators leave traces
 * in Lines and Ticks, which the tests read between frames.
 */
using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Routines;

namespace Lanekeep.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Ticks and Lines are the evidence that a routine ran; nothing resets them, so the tests
    /// compare with earlier values or start from a new Runner.
    /// </summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Lines = new();
        public int Ticks;

        public IEnumerator Steps()
        {
            Lines.Add("step0");
            yield return null;
            Lines.Add("step1");
        }

        public IEnumerator Repeat(int times, double seconds)
        {
            for (int i = 0; i < times; i++) yield return Wait.Seconds(seconds);
            Lines.Add($"done@{World.Time:F6}");
        }

        /// <summary>
        /// Has no end of its own, so IsDone can become true only through a stop from outside. It
        /// ticks once inside the starting call and then once a frame.
        /// </summary>
        public IEnumerator TickEveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator SleepThenMark(double seconds)
        {
            yield return Wait.Seconds(seconds);
            Lines.Add("woke");
        }

        public IEnumerator Throws()
        {
            // Yields first so that the exception comes while the world is resuming the routine,
            // not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    private static (HeadlessHost host, Runner runner) Setup(double frame = 0.02)
    {
        var host = Kit.Host(frame);
        var runner = host.World.ActiveScene.Add(new Entity("u")).AddComponent(new Runner());
        return (host, runner);
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call_and_one_frame_wait_resumes_next_frame()
    {
        var (host, runner) = Setup();

        runner.StartRoutine(runner.Steps());
        Assert.Equal(new[] { "step0" }, runner.Lines);

        host.RunFrames(1);
        Assert.Equal(new[] { "step0", "step1" }, runner.Lines);
    }

    /// <remarks>
    /// Each wait is due a tenth after the last one was due, not after the frame that ended it, so the
    /// fifteenth is due at 1.5 s whatever the frame, and ends in the first frame at or after it: the
    /// 75th of 0.02 s, the 50th of 0.03 s, the 90th of 16 667 µs (1.50003 s), the 22nd of 0.07 s (1.54 s).
    /// </remarks>
    [Theory]
    [InlineData(0.02, "done@1.500000")]
    [InlineData(0.03, "done@1.500000")]
    [InlineData(1.0 / 60, "done@1.500030")]
    [InlineData(0.07, "done@1.540000")]
    public void Fifteen_waits_of_a_tenth_of_a_second_end_at_one_and_a_half_seconds(double frame, string done)
    {
        var (host, runner) = Setup(frame);

        runner.StartRoutine(runner.Repeat(15, 0.1));
        // Counted from the frame that ended each wait, 0.03 s frames would stretch a tenth to 0.12
        // s and fifteen to 1.8 s, beyond this 1.6 s, and no line would be there.
        host.Advance(1.6);

        Assert.Equal(done, Assert.Single(runner.Lines));
    }

    /// <summary>
    /// DeactivateParent leaves the unit's own switch alone, so it shows that an inactive ancestor
    /// stops the routine as well.
    /// </summary>
    public enum Stop { DeactivateEntity, DeactivateParent, DestroyEntity, DestroyComponent }

    [Theory]
    [InlineData(Stop.DeactivateEntity)]
    [InlineData(Stop.DeactivateParent)]
    [InlineData(Stop.DestroyEntity)]
    [InlineData(Stop.DestroyComponent)]
    public void A_routine_stops_for_good_when_its_entity_goes_inactive_or_is_destroyed(Stop how)
    {
        var host = Kit.Host();
        var parent = host.World.ActiveScene.Add(new Entity("p"));
        var unit = parent.Child("u");
        var runner = unit.AddComponent(new Runner());
        var routine = runner.StartRoutine(runner.TickEveryFrame());
        host.RunFrames(2);

        switch (how)
        {
            case Stop.DeactivateEntity: unit.SetActive(false); break;
            case Stop.DeactivateParent: parent.SetActive(false); break;
            case Stop.DestroyEntity: host.World.Destroy(unit); break;
            case Stop.DestroyComponent: host.World.Destroy(runner); break;
        }
        // Destruction needs a frame to take effect, so the count is taken after it.
        host.RunFrames(1);
        int ticks = runner.Ticks;
        // Switching back on must not revive the routine; the three frames that follow would show
        // new ticks.
        if (how is Stop.DeactivateEntity) unit.SetActive(true);
        if (how is Stop.DeactivateParent) parent.SetActive(true);
        host.RunFrames(3);

        Assert.Equal(ticks, runner.Ticks);
        Assert.True(routine.IsDone);
        // Zero shows that the world has let go of the routine, not merely paused it.
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void Switching_the_component_off_does_not_stop_its_routines()
    {
        var (host, runner) = Setup();
        runner.StartRoutine(runner.TickEveryFrame());
        runner.Enabled = false;
        // Already 1 here, from the step inside StartRoutine.
        int ticks = runner.Ticks;

        host.RunFrames(3);

        Assert.Equal(ticks + 3, runner.Ticks);
    }

    [Fact]
    public void A_routine_of_an_entity_deactivated_and_reactivated_before_its_wait_ends_does_not_resume()
    {
        var (host, runner) = Setup();
        runner.StartRoutine(runner.SleepThenMark(0.1));
        host.RunFrames(1);

        runner.Entity.SetActive(false);
        // Off and on again with no frame between: the stop has to happen in SetActive(false)
        // itself, since a check at the next frame would find the entity active.
        runner.Entity.SetActive(true);
        host.Advance(0.5);

        Assert.Empty(runner.Lines);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_entity()
    {
        var (host, runner) = Setup();
        runner.Entity.SetActive(false);

        // The call neither throws nor returns null but gives a routine already done. Even the
        // first step is left out, so Lines stays empty after reactivation.
        var routine = runner.StartRoutine(runner.Steps());
        runner.Entity.SetActive(true);
        host.RunFrames(2);

        Assert.True(routine.IsDone);
        Assert.Empty(runner.Lines);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged()
    {
        var (host, runner) = Setup();
        runner.StartRoutine(runner.Throws());
        // Runs beside the failing routine in the same frames, so an exception that cut the others
        // short would cost it a tick.
        runner.StartRoutine(runner.TickEveryFrame());

        host.RunFrames(3);

        Assert.Contains(host.World.Log.Lines, l => l.Contains("routine broke"));
        // One tick at the start and one in each of three frames.
        Assert.Equal(4, runner.Ticks);
    }

    [Fact]
    public void Waits_for_one_fixed_step_and_for_the_end_of_the_frame_resume_in_their_phases()
    {
        // A frame twice as long as the fixed step gives two fixed steps per frame, enough for both
        // waits in Chain.
        var host = Kit.Host(frameSeconds: 0.04, fixedStepSeconds: 0.02);
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));
        // Gets the entity's first frame over with; the lines it wrote are cleared below, so the
        // list holds one ordinary frame.
        host.RunFrames(1);
        var recorder = e.GetComponent<Recorder>()!;
        j.Clear();

        // Runs Chain to its first wait, which adds no line yet.
        recorder.StartRoutine(Chain(j));
        host.RunFrames(1);

        // Two fixed steps in this frame: the routine takes one per wait, then waits for the frame's end.
        Assert.Equal(new[] { "u.fixed", "after fixed 1", "u.fixed", "after fixed 2", "u.frame", "at frame end" }, j.Lines);
    }

    private static IEnumerator Chain(Journal j)
    {
        // Resumes after the components' own fixed step, so "u.fixed" comes before this routine's
        // line.
        yield return Wait.FixedStep;
        j.Add("after fixed 1");
        yield return Wait.FixedStep;
        j.Add("after fixed 2");
        yield return Wait.FrameEnd;
        j.Add("at frame end");
    }
}
