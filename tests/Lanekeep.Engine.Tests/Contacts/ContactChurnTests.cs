/*
 * Compares the contact pairs the engine keeps from step to step with pairs recomputed by brute
 * force, while a seeded random run moves, switches, reparents, creates and destroys entities.
 * FromScratch is the reference: it tests every two live colliders without any stored state. The
 * check hangs on FixedStepEnded, so it sees the world just as the step left it, and it carries the
 * previous step's pairs along to tell new contacts from persisting and ended ones.
 */
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Contacts;

/// <summary>The step's pairs, however the sweep came by them, against every pair of colliders looked at afresh.</summary>
public class ContactChurnTests
{
    private static List<(int, int)> FromScratch(World w)
    {
        // Sorting by ColliderId puts the lower id first in each pair and the pairs in ascending
        // order, which is the order Moments is compared in.
        var boxes = w.LiveComponents.OfType<BoxCollider>()
            .Where(b => !b.IsDestroyed && b.Enabled && b.Entity.Exists && b.Entity.ActiveInHierarchy)
            .OrderBy(b => b.ColliderId).ToArray();
        var pairs = new List<(int, int)>();
        for (int i = 0; i < boxes.Length; i++)
            for (int k = i + 1; k < boxes.Length; k++)
            {
                BoxCollider a = boxes[i], b = boxes[k];
                var (aMin, aMax) = a.WorldBounds();
                var (bMin, bMax) = b.WorldBounds();
                // Closed bounds: boxes that share just an edge count as overlapping.
                bool overlap = aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;
                PhysicsBody? aBody = a.Body, bBody = b.Body;
                // A pair needs a body on at least one side and a trigger on at least one side, and
                // two colliders of the same body never pair.
                bool may = (aBody is not null || bBody is not null) && (a.IsTrigger || b.IsTrigger) && (aBody is null || bBody is null || aBody != bBody);
                if (overlap && may) pairs.Add((a.ColliderId, b.ColliderId));
            }
        return pairs;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void The_pairs_after_any_run_of_changes_are_those_found_from_scratch(int seed)
    {
        var host = Kit.Host();
        var w = host.World;
        var random = new Random(seed);
        var units = new List<Entity>();
        Entity Make()
        {
            var e = new Entity("u" + units.Count) { LocalPosition = new Vector3(random.NextSingle() * 6, random.NextSingle(), 0) };
            e.AddComponent(new BoxCollider { IsTrigger = random.Next(3) > 0, Size = new Vector2(0.5f + random.NextSingle(), 1) });
            if (random.Next(3) > 0) e.AddComponent(new PhysicsBody());
            var parent = units.Count > 0 && random.Next(4) == 0 ? units[random.Next(units.Count)] : null;
            // Destroyed entities stay in the units list, so a parent picked from it may be gone;
            // the new entity then goes to the scene's root.
            if (parent is { Exists: true }) parent.AddChild(e);
            else w.ActiveScene.Add(e);
            units.Add(e);
            return e;
        }
        for (int i = 0; i < 30; i++) Make();

        int checkedSteps = 0;
        var before = new HashSet<(int, int)>();
        w.FixedStepEnded += () =>
        {
            var now = FromScratch(w);
            // Order, ids and the persisting flag must all match; a pair persists when the step
            // before had it too.
            Assert.Equal(now.Select(p => (p.Item1, p.Item2, before.Contains(p))),
                w.Contacts.Moments().Select(p => (p.Low.ColliderId, p.High.ColliderId, p.Persists)));
            // A pair that was there and is now missing must be counted as ended in this very step.
            Assert.Equal(before.Count(p => !now.Contains(p)), w.Contacts.EndedCount());
            before = now.ToHashSet();
            checkedSteps++;
        };
        for (int frame = 0; frame < 300; frame++)
        {
            // Quiet runs too: then the sweep keeps or mends what it had.
            int changes = frame % 5 < 2 ? 0 : random.Next(1, 4);
            // A crowd in place nudges: the boxes move, mostly without a contact beginning or ending.
            if (frame % 5 == 1)
                foreach (var e in units)
                    if (e.Exists) e.LocalPosition += new Vector3(random.Next(3) == 0 ? 0.02f : 0.001f, 0, 0);
            for (int c = 0; c < changes; c++)
            {
                var e = units[random.Next(units.Count)];
                if (!e.Exists) continue;
                var box = e.GetComponent<BoxCollider>()!;
                switch (random.Next(9))
                {
                    case 0: e.LocalPosition += new Vector3(random.NextSingle() - 0.5f, 0, 0); break;
                    case 1: e.LocalPosition = new Vector3(random.NextSingle() * 6, random.NextSingle(), 0); break;
                    case 2: box.Enabled = !box.Enabled; break;
                    case 3: e.SetActive(!e.ActiveSelf); break;
                    case 4: box.IsTrigger = !box.IsTrigger; break;
                    case 5:
                        if (e.GetComponent<PhysicsBody>() is { } body) w.Destroy(body);
                        else e.AddComponent(new PhysicsBody());
                        break;
                    case 6: w.Destroy(e); break;
                    case 7: Make(); break;
                    default:
                        var to = units[random.Next(units.Count)];
                        // Attaching an entity below its own descendant would close a loop in the
                        // hierarchy, so such a pick moves it to the root instead.
                        if (to.Exists && !to.IsDescendantOf(e)) e.SetParent(to);
                        else e.SetParent(null);
                        break;
                }
            }
            host.RunFrames(1);
        }
        // The count rises after the asserts, so a step that was not checked to the end leaves the
        // total short of one per frame.
        Assert.Equal(300, checkedSteps);
    }
}
