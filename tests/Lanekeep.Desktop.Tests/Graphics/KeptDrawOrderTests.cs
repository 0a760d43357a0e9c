/*
 * Holds KeptDrawOrder, which carries its order over from one frame to the next, to the result of a
 * plain full sort. A frame is always Begin, one Add per shown item in list order, then Sort, which
 * yields places in that list and not the items. The theory changes a random list between 40 such
 * frames; the last test looks at what Add returns.
 */
using Lanekeep.Desktop.Graphics;

namespace Lanekeep.Desktop.Tests.Graphics;

public class KeptDrawOrderTests
{
    private sealed class Item(int order, float z)
    {
        public int Order = order;
        public float Z = z;
        public bool Shown = true;
    }

    // Few orders and few depths, so most items tie with many others and only their place in the list decides.
    private static readonly float[] Depths = [0f, -0f, 1f, -2.5f, float.NaN];

    /// <summary>The draw order written out: order, then farther first, then place in the list.</summary>
    private static int[] FullSort(List<Item> shown) =>
        Enumerable.Range(0, shown.Count).OrderBy(i => shown[i].Order).ThenByDescending(i => shown[i].Z).ThenBy(i => i).ToArray();

    [Theory]
    [InlineData("a few move", 300, 3, 0, 0, 0)]
    [InlineData("many change layer", 300, 0, 60, 0, 0)]
    [InlineData("some come and go", 300, 2, 1, 8, 0)]
    [InlineData("hidden ones come back in the middle", 300, 2, 1, 3, 20)]
    [InlineData("everything changes", 200, 200, 200, 50, 50)]
    public void The_kept_order_is_always_that_of_a_full_sort(string what, int count, int moves, int layerChanges, int comings, int toggles)
    {
        // The seed comes from the row's own numbers, so a failing row replays the same changes on
        // the next run.
        var random = new Random(count + moves * 7 + layerChanges * 31 + comings * 101 + toggles);
        // Three orders and five depths, of which 0 and -0 compare equal, leave 12 distinct keys,
        // so 300 items share each key about 25 times over. NaN compares below every number in .NET
        // and therefore sorts last within its order.
        Item New() => new(random.Next(3), Depths[random.Next(Depths.Length)]);
        var all = Enumerable.Range(0, count).Select(_ => New()).ToList();
        var order = new KeptDrawOrder<Item>();
        for (int frame = 0; frame < 40; frame++)
        {
            var shown = all.Where(i => i.Shown).ToList();
            order.Begin();
            foreach (var item in shown) order.Add(item, item.Order, item.Z);
            var drawn = order.Sort().ToArray();
            Assert.True(FullSort(shown).SequenceEqual(drawn), $"{what}: frame {frame} is drawn out of order");

            // The changes follow the check, so frame 0 sorts with nothing kept and each later
            // frame starts from an order that has just gone partly stale.
            for (int k = 0; k < moves; k++) all[random.Next(all.Count)].Z = Depths[random.Next(Depths.Length)];
            for (int k = 0; k < layerChanges; k++) all[random.Next(all.Count)].Order = random.Next(3);
            // A hidden item stays in the list and so returns at its old place, in the middle,
            // unlike the new ones below, which join at the end.
            for (int k = 0; k < toggles; k++) all[random.Next(all.Count)].Shown ^= true;
            for (int k = 0; k < comings; k++)
            {
                all.RemoveAt(random.Next(all.Count));
                all.Add(New());
            }
        }
    }

    [Fact]
    public void Each_item_is_found_where_it_stood_last_frame()
    {
        var (a, b, c, d) = (new Item(0, 0), new Item(0, 0), new Item(0, 0), new Item(0, 0));
        var order = new KeptDrawOrder<Item>();
        order.Begin();
        foreach (var item in new[] { a, b, c }) order.Add(item, 0, 0);
        order.Sort();
        order.Begin();
        // Add returns the place the item had in the last frame, or -1 for a newcomer. Because b is
        // left out, c is now added second yet still has to report 2.
        Assert.Equal([0, 2, -1], new[] { a, c, d }.Select(item => order.Add(item, 0, 0)));
    }
}
