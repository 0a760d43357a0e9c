/*
 * Pins the order of work inside a frame. The first test arranges one event for each phase, runs a
 * single frame and compares the journal with the full list. The second counts fixed steps when the
 * frame time is longer or shorter than the fixed step. The third mixes component types with and
 * without step methods, and expects each phase to visit them in creation order.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Adds two sources of lines to the recorder: a routine that writes once its wait is over, and
    /// an async method that writes after a delay.
    /// </summary>
    private sealed class Phases : Recorder
    {
        public IEnumerator Waiting(object? wait, string line)
        {
            yield return wait;
            Journal.Add(line);
        }

        public async void Later()
        {
            await Delay(10);
            Journal.Add("task");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_engine_order()
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        var doomed = w.ActiveScene.Add(new Entity("d").WithRecorder(j, recordSteps: false));
        // Gets the creation and first lines of d out of the way, so that only its removal shows up
        // in the frame under test.
        host.RunFrames(1);

        // Everything below is set up between frame 1 and frame 2.
        var unit = new Entity("u");
        var phases = unit.AddComponent(new Phases { Journal = j });
        // u is the trigger and carries the body, v has a plain collider; the overlap is reported
        // as u.begins:v. With no recorder on v, its side adds no line.
        unit.AddComponent(new BoxCollider { IsTrigger = true });
        unit.AddComponent(new PhysicsBody());
        w.ActiveScene.Add(unit);
        w.ActiveScene.Add(new Entity("v")).AddComponent(new BoxCollider());

        var canvas = w.ActiveScene.Add(new Entity("canvas"));
        canvas.AddComponent(new Canvas());
        var button = canvas.Child("button");
        button.AddComponent(new UiRect().Stretch());
        button.AddComponent(new Image());
        button.AddComponent(new Button()).AddHandler(() => j.Add("click"));
        // The tap is held until the next frame: its click is expected after the journal is cleared
        // below. The button is stretched over the canvas so that the point hits it.
        w.Ui.Tap(new Vector2(640, 360));

        phases.StartRoutine(phases.Waiting(Wait.FixedStep, "routine.fixed"));
        phases.StartRoutine(phases.Waiting(Wait.Seconds(0.01), "routine.time"));
        phases.StartRoutine(phases.Waiting(Wait.FrameEnd, "routine.end"));
        phases.Later();
        w.Tweens.Move(unit, Vector3.Zero, 0.01f).OnComplete(() => j.Add("tween"));
        w.Destroy(doomed);
        // Removes the lines u wrote when it was added. It has to come after all the setup and
        // before the frame.
        j.Clear();

        host.RunFrames(1);

        // Contacts follow the routines waiting on the fixed step, and the click lands between the
        // fixed step and the frame step. Removal comes last, after the frame-end routines.
        Assert.Equal(new[]
        {
            "u.first",
            "u.fixed", "routine.fixed", "u.begins:v",
            "click",
            "u.frame",
            "task",
            "routine.time",
            "tween",
            "routine.end",
            "d.deactivated", "d.destroyed",
        }, j.Lines);
    }

    /// <summary>
    /// With frames of 0.05 and steps of 0.02, the first frame runs two steps and carries 0.01; 100
    /// frames make 5 seconds, or 250 steps. With frames of 0.01 the first owes none, and every
    /// second frame runs one: 50.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.02, 1, 100)]
    [InlineData(0.05, 0.02, 2, 250)]
    [InlineData(0.01, 0.02, 0, 50)]
    public void Fixed_steps_run_for_every_whole_step_owed_and_carry_the_remainder(double frame, double fixedStep, int firstFrameSteps, int stepsIn100Frames)
    {
        var host = Kit.Host(frame, fixedStep);
        var j = new Journal();
        host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));

        host.RunFrames(1);
        Assert.Equal(firstFrameSteps, j.Lines.Count(l => l == "u.fixed"));

        host.RunFrames(99);
        Assert.Equal(stepsIn100Frames, j.Lines.Count(l => l == "u.fixed"));
        Assert.Equal(100, j.Lines.Count(l => l == "u.frame"));
    }

    private class FixedOnly : Component
    {
        public Journal Journal = new();
        protected internal override void OnFixedStep() => Journal.Add(Entity.Name + ".fixed");
    }

    /// <summary>Takes its fixed step from its base class and adds a frame step.</summary>
    private sealed class FixedAndFrame : FixedOnly
    {
        protected internal override void OnFrameStep() => Journal.Add(Entity.Name + ".frame");
    }

    private sealed class NoSteps : Component { }

    [Fact]
    public void Steps_reach_every_kind_that_has_them_in_creation_order_whatever_kinds_lie_between()
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        // Types alternate on purpose: running all FixedOnly components before the FixedAndFrame
        // ones would give a, e, c, f instead of a, c, e, f.
        foreach (var (name, make) in new (string, Func<Component>)[]
        {
            ("a", () => new FixedOnly { Journal = j }), ("b", () => new NoSteps()), ("c", () => new FixedAndFrame { Journal = j }),
            ("d", () => new NoSteps()), ("e", () => new FixedOnly { Journal = j }), ("f", () => new FixedAndFrame { Journal = j }),
        })
            w.ActiveScene.Add(new Entity(name)).AddComponent(make());
        host.RunFrames(1);
        j.Clear();

        host.RunFrames(1);

        Assert.Equal(new[] { "a.fixed", "c.fixed", "e.fixed", "f.fixed", "c.frame", "f.frame" }, j.Lines);
    }
}
