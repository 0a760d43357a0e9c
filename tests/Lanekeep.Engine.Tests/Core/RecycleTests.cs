/*
 * Checks that a recycled entity can serve as a later copy without any trace of its former use. One
 * test follows a single shot through a busy life, recycling and reuse, then compares it field by
 * field with a fresh copy through reflection. The other runs the same simulation twice, once
 * destroying shots and once recycling them, and requires equal world hashes at each fixed step.
 * Both copy from ShotTemplate, whose child and components make the reset reach below the top
 * entity.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Tests.Core;

public class RecycleTests
{
    private static Entity ShotTemplate()
    {
        var shot = new Entity("shot") { Tag = "Shot", LocalScale = new Vector3(0.5f, 0.5f, 1) };
        shot.AddComponent(new Recorder { RecordSteps = false });
        shot.Child("trail").AddComponent(new Recorder { RecordSteps = false });
        return shot;
    }

    /// <summary>Every field of two entity trees alike, their numbers aside: lists by length and element types, other references by identity.</summary>
    private static void AssertAlike(Entity expected, Entity actual)
    {
        Assert.Same(expected.Parent, actual.Parent);
        AssertAlikeBelow(expected, actual);
    }

    /// <summary>
    /// Compares one level of the tree, then calls itself for each child. Being driven by
    /// reflection, it also covers a field added to Entity later, so new state that recycling
    /// forgets to reset makes the test fail.
    /// </summary>
    private static void AssertAlikeBelow(Entity expected, Entity actual)
    {
        // Reflection does not return private fields of base types, so each type up to object is
        // asked for the ones it declares itself.
        for (var type = typeof(Entity); type != typeof(object); type = type.BaseType!)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Numbers differ by design. Parents differ too below the top, since each tree has
                // its own; they are checked by the caller and in the child loop.
                if (f.Name.Contains("<Id>") || f.Name == "_parent") continue;
                object? e = f.GetValue(expected), a = f.GetValue(actual);
                switch (e)
                {
                    case null: Assert.True(a is null, f.Name); break;
                    case IList list:
                        var other = Assert.IsAssignableFrom<IList>(a);
                        // Components and children are separate instances in the two trees, so only
                        // their count, order and types can match.
                        Assert.Equal(list.Cast<object>().Select(o => o.GetType()), other.Cast<object>().Select(o => o.GetType()));
                        break;
                    case string or ValueType: Assert.True(Equals(e, a), f.Name); break;
                    default: Assert.True(ReferenceEquals(e, a), f.Name); break;
                }
            }
        for (int i = 0; i < expected.ChildCount; i++)
        {
            Assert.Same(actual, actual.GetChild(i).Parent);
            AssertAlikeBelow(expected.GetChild(i), actual.GetChild(i));
        }
    }

    [Fact]
    public void A_recycled_copy_serves_a_later_copy_after_resting_and_carries_nothing_of_its_last_life()
    {
        var host = Kit.Host();
        var w = host.World;
        var holder = w.ActiveScene.Add(new Entity("holder"));
        var template = ShotTemplate();

        var first = w.Copy(template, holder);
        var trail = first.GetChild(0);
        // Taken before the extra recorder is added, this snapshot holds the components made by the
        // copy itself, in parent and child.
        var oldParts = first.Components.Concat(trail.Components).ToArray();
        // A life: moved, renamed, switched, grown, tweened, its matrix kept for a child.
        first.Tag = "Spent";
        first.Name = "hit";
        first.LocalPosition = new Vector3(3, 1, 0);
        _ = trail.WorldMatrix;
        first.Child("spark");
        first.AddComponent(new Recorder { RecordSteps = false });
        w.Tweens.Add(w.Tweens.RentMove(first, new Vector3(9, 0, 0), 1f).SetEase(Ease.Linear));
        trail.SetActive(false);
        host.RunFrames(1);
        // Only asks for the recycling; the frame that follows puts the entity away.
        w.Recycle(first);
        host.RunFrames(1);

        // It rests through the frame after the one it went in: its tween still names it until then.
        var early = w.Copy(template, holder);
        host.RunFrames(1);
        // One frame later the entity is still resting, so this copy too must be a new object.
        // After another frame it is free, and the next copy takes it.
        var soon = w.Copy(template, holder);
        host.RunFrames(1);
        var reused = w.Copy(template, holder);
        // With the single rested entity taken, this copy is built anew and serves as the model for
        // the comparison.
        var fresh = w.Copy(template, holder);

        Assert.NotSame(first, early);
        Assert.NotSame(first, soon);
        Assert.Same(first, reused);
        Assert.Same(trail, reused.GetChild(0));
        AssertAlike(fresh, reused);
        // The entity objects are reused but their components are not, so a reference held to an
        // old component does not reach the new life.
        Assert.DoesNotContain(reused.Components.Concat(trail.Components), oldParts.Contains);
        // The reused entity gets a number at the time of the copy, later than those handed out
        // before, just as a new one would.
        Assert.True(reused.Id > soon.GetChild(0).Id);
        Assert.False(w.Tweens.IsTweening(reused));
    }

    /// <summary>Fires a shot every third frame and takes each away four frames later, recycled or destroyed.</summary>
    private sealed class Shooter : Component
    {
        public Entity Template = null!;
        public bool Recycle;
        public readonly HashSet<Entity> Made = new();
        private readonly Queue<(long Due, Entity Shot)> _flying = new();

        protected internal override void OnFrameStep()
        {
            long frame = World.FrameCount;
            // Shots join the queue in order of firing with the same delay of four frames, so the
            // front one is due first. A shot fired in frame 3 goes in frame 7.
            while (_flying.Count > 0 && _flying.Peek().Due == frame)
            {
                var shot = _flying.Dequeue().Shot;
                if (Recycle) World.Recycle(shot);
                else World.Destroy(shot);
            }
            if (frame % 3 != 0) return;
            var next = Copy(Template, Entity);
            Made.Add(next);
            // Start positions vary from 0 to 6, so a position left over from an earlier life would
            // change the hash.
            next.LocalPosition = new Vector3(frame % 7, 0, 0);
            World.Tweens.Add(World.Tweens.RentMove(next, new Vector3(-4, 1, 0), 0.07f));
            _flying.Enqueue((frame + 4, next));
            // Something else made meanwhile takes its number between the shots'.
            if (frame % 9 == 0) Copy(new Entity("mark"), Entity);
        }
    }

    [Fact]
    public void A_battle_of_recycled_shots_hashes_as_one_of_new_shots_frame_for_frame()
    {
        List<ulong> Run(bool recycle, out int objects)
        {
            var host = Kit.Host();
            var w = host.World;
            // Recording starts before the gun exists and before any frame, so both runs are
            // compared from their first fixed step.
            var hashes = WorldStateHash.RecordEachFixedStep(w);
            var gun = new Entity("gun");
            var shooter = gun.AddComponent(new Shooter { Template = ShotTemplate(), Recycle = recycle });
            w.ActiveScene.Add(gun);
            host.RunFrames(120);
            // Made is a set of entities, so a shot object that is reused counts once: without
            // recycling this is the number of shots, with it the number of objects needed.
            objects = shooter.Made.Count;
            return hashes;
        }

        var made = Run(recycle: false, out int shots);
        var reused = Run(recycle: true, out int objects);

        Assert.Equal(made, reused);
        // 40 shots, at most three flying and three resting at a time.
        Assert.Equal(40, shots);
        // The upper bound proves that objects really were reused; equal hashes alone would also
        // pass if recycling made new ones.
        Assert.InRange(objects, 2, 6);
    }
}
