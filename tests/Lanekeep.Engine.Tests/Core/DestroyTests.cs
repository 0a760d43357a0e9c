/*
 * Checks when a destroy request takes effect and which moments it causes. World.Destroy on
 * something live leaves it existing and stepping until the end of the frame, when deactivation and
 * then destruction are recorded; a template outside any scene stops existing at once. The tests
 * clear the journal after a first frame where they want only the closing moments. Two helper
 * components ask for a scene load and for a destroy from within callbacks, so that both fall into
 * one frame.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_deactivation_then_destruction_children_too()
    {
        var host = Kit.Host();
        var j = new Journal();
        var parent = host.World.ActiveScene.Add(new Entity("p").WithRecorder(j, recordSteps: false));
        // Only the child records steps, which shows that an entity under a doomed parent still
        // gets its last fixed and frame step.
        var child = parent.Child("c").WithRecorder(j);
        var childRecorder = child.GetComponent<Recorder>()!;
        host.RunFrames(1);
        j.Clear();

        host.World.Destroy(parent);
        Assert.True(parent.Exists);
        Assert.True(child.Exists);
        host.RunFrames(1);

        // The whole tree is deactivated before any of it is destroyed, parent first in both
        // passes. Destroying p completely before turning to c would give another order.
        Assert.Equal(new[] { "c.fixed", "c.frame", "p.deactivated", "c.deactivated", "p.destroyed", "c.destroyed" }, j.Lines);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.False(childRecorder.Exists);
        Assert.DoesNotContain(parent, host.World.ActiveScene.Roots);
        Assert.Null(host.World.FindComponent<Recorder>());
    }

    [Fact]
    public void Destroying_one_component_leaves_its_entity_and_runs_deactivation_then_destruction()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));
        host.RunFrames(1);
        j.Clear();

        var recorder = e.GetComponent<Recorder>()!;
        host.World.Destroy(recorder);
        // The second frame shows that no step reaches the component once it is gone: just one
        // fixed and one frame line are expected.
        host.RunFrames(2);

        Assert.Equal(new[] { "u.fixed", "u.frame", "u.deactivated", "u.destroyed" }, j.Lines);
        Assert.True(e.Exists);
        Assert.False(recorder.Exists);
        Assert.Null(e.GetComponent<Recorder>());
    }

    [Fact]
    public void An_inactive_entity_that_never_woke_is_destroyed_without_moments()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = new Entity("sleeper").WithRecorder(j);
        // Must come before the entity is added to the scene; adding it while active would let it
        // be created and leave lines in the journal.
        e.SetActive(false);
        host.World.ActiveScene.Add(e);

        host.World.Destroy(e);
        host.RunFrames(1);

        Assert.Empty(j.Lines);
        Assert.False(e.Exists);
    }

    [Fact]
    public void A_dormant_template_destroyed_stops_existing_with_its_children()
    {
        var host = Kit.Host();
        var template = new Entity("t");
        var child = template.Child("c");

        host.World.Destroy(template);

        // No frame is run here: a template that never entered a scene does not wait for the end of
        // one.
        Assert.False(template.Exists);
        Assert.False(child.Exists);
    }

    /// <summary>At its activation, destroys the entity found by name in the scene being loaded (as a guide drops its hand).</summary>
    private sealed class DestroyAtActivation : Component
    {
        public string Target = "";
        /// <summary>
        /// The target must already be in the scene when this activation runs, whether it stands
        /// before or after this entity, since the result of Find is used without a null check.
        /// </summary>
        protected internal override void OnActivated() => Destroy(Entity.Scene!.Find(Target)!);
    }

    /// <summary>
    /// Asks for the load from a frame step, so the new scene is brought up while a frame is under
    /// way. The flag keeps it to a single request.
    /// </summary>
    private sealed class LoadOnFirstFrameStep : Component
    {
        private bool _done;
        protected internal override void OnFrameStep()
        {
            if (_done) return;
            _done = true;
            World.Scenes.Load("Guide");
        }
    }

    /// <summary>
    /// The target's place relative to the guide must not matter: all three cases expect the same
    /// four moments, each once and in the same order.
    /// </summary>
    [Theory]
    [InlineData("later root")]
    [InlineData("child of a later root")]
    [InlineData("earlier root")]
    public void A_destroy_asked_at_activation_during_a_scene_load_takes_effect_at_the_end_of_that_frame(string target)
    {
        var j = new Journal();
        var host = Kit.Host();
        host.World.Scenes.Register("Guide", s =>
        {
            s.Add(new Entity("earlier root").WithRecorder(j, recordSteps: false));
            s.Add(new Entity("guide")).AddComponent(new DestroyAtActivation { Target = target });
            s.Add(new Entity("later root").WithRecorder(j, recordSteps: false)).Child("child of a later root").WithRecorder(j, recordSteps: false);
        });
        host.World.ActiveScene.Add(new Entity("menu")).AddComponent(new LoadOnFirstFrameStep());

        // This one frame covers the menu's step, the scene change, the guide's activation and the
        // removal of the target.
        host.RunFrames(1);

        Assert.Equal("Guide", host.World.Scenes.ActiveSceneName);
        var scene = host.World.ActiveScene;
        Assert.Null(scene.Find(target));
        // Cuts the name and the dot off each line: "later root" has 10 characters, so the slice
        // starts at 11 and "later root.created" becomes "created".
        Assert.Equal(new[] { "created", "activated", "deactivated", "destroyed" }, j.Of(target).Select(l => l[(target.Length + 1)..]));
        Assert.NotNull(scene.Find("guide"));
        // A first line would come in the frame after creation, so one more frame is run to show
        // that the target never gets it.
        host.RunFrames(1);
        Assert.DoesNotContain(target + ".first", j.Lines);
    }
}
