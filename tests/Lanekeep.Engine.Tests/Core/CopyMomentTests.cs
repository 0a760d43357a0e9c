/*
 * Checks which lifecycle moments a copied entity tree goes through, and when. A template is built
 * outside any scene with recorders attached; World.Copy turns it into a live tree, and the
 * recorders write lines such as "a.created" into a Journal that the test then compares. Creation
 * and activation are expected inside the Copy call itself, while first, fixed and frame lines need
 * a frame to run. A part that is inactive or switched off in the template gets the held-back
 * moments later, as soon as it is switched on.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class CopyMomentTests
{
    /// <summary>
    /// Builds root with children a and c, and b under a. The uneven shape tells a depth-first walk
    /// (a, b, c) from a level-by-level one (a, c, b).
    /// </summary>
    private static Entity Template(Journal j)
    {
        var root = new Entity("root").WithRecorder(j, recordSteps: false);
        var a = root.Child("a").WithRecorder(j, recordSteps: false);
        a.Child("b").WithRecorder(j, recordSteps: false);
        root.Child("c").WithRecorder(j, recordSteps: false);
        return root;
    }

    [Fact]
    public void A_copy_runs_creation_then_activation_parents_before_children_before_the_call_returns()
    {
        var host = Kit.Host();
        var j = new Journal();
        var template = Template(j);

        host.World.Copy(template);

        // Each entity finishes both of its moments before the next one starts, and b comes before
        // c because a's whole branch is walked first. No frame has run, so the lines can only come
        // from the Copy call.
        Assert.Equal(new[]
        {
            "root.created", "root.activated", "a.created", "a.activated",
            "b.created", "b.activated", "c.created", "c.activated",
        }, j.Lines);
    }

    [Fact]
    public void The_template_itself_gets_no_moments()
    {
        var host = Kit.Host();
        var j = new Journal();
        var template = Template(j);
        // Set before copying so that the copy's recorders write frame lines too, and so that the
        // template would show up in j if it were stepped.
        foreach (var e in template.SelfAndDescendants()) e.GetComponent<Recorder>()!.RecordSteps = true;
        var copy = host.World.Copy(template);
        // From here on the copy writes to a journal of its own; the template's stays with j.
        var copyJournal = new Journal();
        foreach (var e in copy.SelfAndDescendants()) e.GetComponent<Recorder>()!.Journal = copyJournal;
        // Drops the copy's creation and activation lines, which went to j before the journals were
        // parted.
        j.Clear();

        host.RunFrames(2);

        Assert.Empty(j.Lines);
        // Four entities give one first line each, and over two frames 4 x 2 = 8 frame lines.
        Assert.Equal(4, copyJournal.Lines.Count(l => l.EndsWith(".first")));
        Assert.Equal(8, copyJournal.Lines.Count(l => l.EndsWith(".frame")));
        Assert.False(template.IsLive);
    }

    [Fact]
    public void An_entity_copied_inactive_gets_its_creation_at_its_first_activation()
    {
        var host = Kit.Host();
        var j = new Journal();
        var template = new Entity("root");
        // Only the inactive child has a recorder, so an empty journal after the copy and a whole
        // frame means that the child got nothing.
        template.Child("sleeper", active: false).WithRecorder(j, recordSteps: false);

        var copy = host.World.Copy(template);
        host.RunFrames(1);
        Assert.Empty(j.Lines);

        copy.GetChild(0).SetActive(true);
        Assert.Equal(new[] { "sleeper.created", "sleeper.activated" }, j.Lines);
        host.RunFrames(1);
        Assert.Equal("sleeper.first", j.Lines[^1]);
    }

    [Fact]
    public void A_switched_off_component_is_created_but_activated_only_when_switched_on()
    {
        var host = Kit.Host();
        var j = new Journal();
        var template = new Entity("t");
        // The entity is active and only the component is off: that holds back activation but not
        // creation.
        template.AddComponent(new Recorder { Journal = j, RecordSteps = false, Enabled = false });

        var copy = host.World.Copy(template);
        Assert.Equal(new[] { "t.created" }, j.Lines);

        copy.GetComponent<Recorder>()!.Enabled = true;
        Assert.Equal(new[] { "t.created", "t.activated" }, j.Lines);
    }

    /// <summary>
    /// Copies its template once, from inside a frame step. The line written after Copy marks the
    /// point of return, so moments listed before it ran within the call.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Entity Template = null!;
        public Journal Journal = null!;
        public bool Done;

        protected internal override void OnFrameStep()
        {
            if (Done) return;
            Done = true;
            Copy(Template, null);
            Journal.Add("copy returned");
        }
    }

    [Fact]
    public void A_copy_made_in_a_frame_gets_its_first_frame_in_the_next_frame_before_any_step()
    {
        var host = Kit.Host();
        var j = new Journal();
        var template = new Entity("u").WithRecorder(j);
        host.World.ActiveScene.Add(new Entity("spawner")).AddComponent(new Spawner { Template = template, Journal = j });

        host.RunFrames(1);
        // The copy gets neither its first line nor any step in the frame that made it; both wait
        // for the next frame.
        Assert.Equal(new[] { "u.created", "u.activated", "copy returned" }, j.Lines);

        j.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "u.first", "u.fixed", "u.frame" }, j.Lines);
    }
}
