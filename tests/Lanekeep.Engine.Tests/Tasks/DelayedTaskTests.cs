/*
 * Checks that code awaiting Component.Delay resumes by the game's clock, inside the frames the
 * headless host runs. Setup adds a Waiter to the live scene and runs one frame, so every test
 * starts at game time 0.02 with an empty record. Each test then starts an async void method, which
 * runs up to its first await at once, and moves the host forward to let the rest happen. Waiter
 * also records a "frame" line per frame step, which tests filter out or count.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Tests.Tasks;

public class DelayedTaskTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Lines = new();

        public async void WaitThenMark(int ms)
        {
            await Delay(ms);
            Lines.Add($"resumed@{World.Time:F2}");
        }

        public async void Chain()
        {
            await Delay(100);
            Lines.Add($"a@{World.Time:F2}");
            await Delay(100);
            Lines.Add($"b@{World.Time:F2}");
        }

        /// <summary>
        /// An async void method hands its exception to the current SynchronizationContext and not
        /// to its caller, so the call returns normally even when it throws before any await.
        /// </summary>
        public async void Fail(bool beforeAwait)
        {
            if (beforeAwait) throw new InvalidOperationException("task broke early");
            await Delay(40);
            throw new InvalidOperationException("task broke late");
        }

        protected internal override void OnFrameStep() => Lines.Add("frame");
    }

    private static (HeadlessHost host, Waiter waiter) Setup()
    {
        var host = Kit.Host();
        var waiter = host.World.ActiveScene.Add(new Entity("u")).AddComponent(new Waiter());
        host.RunFrames(1);
        waiter.Lines.Clear();
        return (host, waiter);
    }

    [Fact]
    public void A_delay_resumes_on_the_main_loop_after_that_much_game_time()
    {
        var (host, waiter) = Setup();

        waiter.Chain();
        host.Advance(0.3);

        // Counted from 0.02: the first 100 ms end at 0.12, and the second delay starts there and
        // ends at 0.22.
        Assert.Equal(new[] { "a@0.12", "b@0.22" }, waiter.Lines.Where(l => l != "frame"));
    }

    [Fact]
    public void A_delayed_task_resumes_after_its_component_was_destroyed()
    {
        var (host, waiter) = Setup();

        waiter.WaitThenMark(500);
        // Destroyed while the delay is pending. The continuation still reads World.Time
        // afterwards, so the component must keep its World: 0.02 + 0.5 gives 0.52.
        host.World.Destroy(waiter.Entity);
        host.Advance(0.6);

        Assert.False(waiter.Exists);
        Assert.Equal(new[] { "resumed@0.52" }, waiter.Lines.Where(l => l != "frame"));
    }

    [Theory]
    [InlineData(false, "task broke late")]
    [InlineData(true, "task broke early")]
    public void An_exception_in_a_delayed_task_is_logged_and_later_frames_still_run(bool beforeAwait, string message)
    {
        var (host, waiter) = Setup();

        waiter.Fail(beforeAwait);
        // The late throw comes after 40 ms, or two frames of 0.02 s, which leaves frames after it
        // to prove that the loop goes on.
        host.RunFrames(5);

        Assert.Contains(host.World.Log.Lines, l => l.Contains("delayed task") && l.Contains(message));
        Assert.Equal(5, waiter.Lines.Count(l => l == "frame"));
    }

    [Fact]
    public void Continuations_run_in_the_order_they_come_due_and_ties_in_the_order_they_were_made()
    {
        var (host, waiter) = Setup();
        var order = new List<string>();

        async void Mark(string name, int ms)
        {
            await waiter.Delay(ms);
            order.Add(name);
        }

        // The longest delay is made first, so order of creation alone would fail. At 0.02 s a
        // frame, the ties need one frame and "late" three; the fourth is to spare.
        Mark("late", 60);
        Mark("first tie", 20);
        Mark("second tie", 20);
        host.RunFrames(4);

        Assert.Equal(new[] { "first tie", "second tie", "late" }, order);
    }
}
