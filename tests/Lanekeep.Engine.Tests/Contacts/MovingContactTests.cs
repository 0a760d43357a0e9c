using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Contacts;

/// <summary>
/// The sweep keeps its order from step to step; colliders that overtake each other, jump across the
/// lane, switch off, come and go must still give exactly the pairs a check of every pair gives.
/// </summary>
public class MovingContactTests
{
    [Theory]
    [InlineData(1, 0.05f)]   // a crowd drifting a little each step
    [InlineData(2, 3f)]      // big jumps: the order is scrambled every step
    [InlineData(3, 0f)]      // a crowd standing still: most steps find every box where it was
    public void Moving_colliders_touch_exactly_the_pairs_that_overlap_in_the_order_they_were_made(int seed, float step)
    {
        var host = Kit.Host();
        var w = host.World;
        var random = new GameRandom(seed);
        var j = new Journal();
        var units = new List<Entity>();
        Entity Make(int i)
        {
            var e = new Entity("u" + i).At(random.NextFloat() * 20f).WithRecorder(j, recordSteps: false);
            e.AddComponent(new BoxCollider { IsTrigger = random.Range(0, 3) > 0, Size = new Vector2(0.5f + random.NextFloat(), 1f) });
            if (random.Range(0, 4) > 0) e.AddComponent(new PhysicsBody { GravityScale = 0 });
            w.ActiveScene.Add(e);
            return e;
        }
        for (int i = 0; i < 120; i++) units.Add(Make(i));
        int made = units.Count;

        for (int s = 0; s < 60; s++)
        {
            foreach (var u in units)
                u.LocalPosition += new Vector3((random.NextFloat() * 2f - 1f) * step, 0, 0);
            // A destroyed unit goes at the end of the frame, so it still touches in this frame's step.
            Entity? gone = null;
            if (s % 7 == 3)
            {
                gone = units[random.Range(0, units.Count)];
                w.Destroy(gone);
                units.Add(Make(made++));
            }
            if (s % 5 == 1) units[random.Range(0, units.Count)].GetComponent<BoxCollider>()!.Enabled ^= true;

            var expected = ExpectedPairs(units);
            j.Clear();
            host.RunFrames(1);
            if (gone is not null) units.Remove(gone);
            var seen = j.Lines.Where(l => l.Contains(".begins:") || l.Contains(".persists:"))
                .Select(l => l.Replace(".begins:", "~").Replace(".persists:", "~"))
                .Where((_, i) => i % 2 == 0)
                .ToArray();
            Assert.Equal(expected, seen);
        }
    }

    /// <summary>Every pair that may touch and overlaps, lower-made first, in the order the colliders were made.</summary>
    private static string[] ExpectedPairs(List<Entity> units)
    {
        var live = units.Where(u => u.GetComponent<BoxCollider>()!.Enabled)
            .OrderBy(u => int.Parse(u.Name[1..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var pairs = new List<string>();
        for (int a = 0; a < live.Length; a++)
            for (int b = a + 1; b < live.Length; b++)
            {
                BoxCollider ca = live[a].GetComponent<BoxCollider>()!, cb = live[b].GetComponent<BoxCollider>()!;
                bool bodyA = live[a].GetComponent<PhysicsBody>() is not null, bodyB = live[b].GetComponent<PhysicsBody>() is not null;
                if (!bodyA && !bodyB || !ca.IsTrigger && !cb.IsTrigger) continue;
                var (minA, maxA) = ca.WorldBounds();
                var (minB, maxB) = cb.WorldBounds();
                if (maxA.X < minB.X || maxB.X < minA.X || maxA.Y < minB.Y || maxB.Y < minA.Y) continue;
                pairs.Add(live[a].Name + "~" + live[b].Name);
            }
        return pairs.ToArray();
    }
}
