/*
 * Checks what switching a component or a whole entity off and on does to its moments. The tests
 * record them in a Journal and clear it after the set-up, so the expected lists hold only what the
 * switch caused. Deactivation and activation happen inside the call, while steps and first frames
 * wait for the host to run.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class SwitchingTests
{
    [Fact]
    public void Switching_a_component_off_runs_its_deactivation_at_once_and_stops_its_steps()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));
        host.RunFrames(1);
        j.Clear();

        var recorder = e.GetComponent<Recorder>()!;
        recorder.Enabled = false;
        Assert.Equal(new[] { "u.deactivated" }, j.Lines);
        host.RunFrames(3);
        Assert.Equal(new[] { "u.deactivated" }, j.Lines);

        recorder.Enabled = true;
        host.RunFrames(1);
        // After waking, the component gets its steps again but no second first frame, having had
        // it before.
        Assert.Equal(new[] { "u.deactivated", "u.activated", "u.fixed", "u.frame" }, j.Lines);
    }

    [Fact]
    public void Deactivating_an_entity_deactivates_its_subtree_and_reactivating_wakes_it_without_a_second_creation()
    {
        var host = Kit.Host();
        var j = new Journal();
        var root = host.World.ActiveScene.Add(new Entity("p").WithRecorder(j, recordSteps: false));
        root.Child("c").WithRecorder(j, recordSteps: false);
        host.RunFrames(1);
        j.Clear();

        // Both directions go from the parent to the child, and the child's own flag is left alone,
        // so it wakes along with the parent.
        root.SetActive(false);
        root.SetActive(true);

        Assert.Equal(new[] { "p.deactivated", "c.deactivated", "p.activated", "c.activated" }, j.Lines);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_gets_it_after_it_is_switched_on()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));
        e.GetComponent<Recorder>()!.Enabled = false;
        host.RunFrames(2);
        Assert.DoesNotContain("u.first", j.Lines);

        e.GetComponent<Recorder>()!.Enabled = true;
        // Drops the creation and activations, so the list starts with the delayed first frame,
        // which still comes before the steps.
        j.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "u.first", "u.fixed", "u.frame" }, j.Lines);
    }
}
