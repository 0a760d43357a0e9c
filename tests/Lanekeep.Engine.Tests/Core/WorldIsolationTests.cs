/*
 * Checks that a world numbers entities from its own counter and leaves the calling thread's
 * synchronisation context in place. Both worlds get the same history, one added entity and then a
 * copied tree of four, so a shared counter would shift the second world's numbers.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>Two worlds in one process share nothing: not entity numbers, not the thread they are made on.</summary>
public class WorldIsolationTests
{
    private static int[] IdsOfACopiedTree(World world)
    {
        var template = new Entity("root");
        template.Child("a").Child("b");
        template.Child("c");
        // Built outside a world, the template has number 0, so the numbers returned below come
        // from the copy.
        Assert.Equal(0, template.Id);
        var copy = world.Copy(template);
        return copy.SelfAndDescendants().Select(e => e.Id).ToArray();
    }

    [Fact]
    public void Entities_are_numbered_by_their_world_in_waking_order_so_two_worlds_number_alike()
    {
        var first = new World();
        first.ActiveScene.Add(new Entity("earlier"));
        var second = new World();
        second.ActiveScene.Add(new Entity("earlier"));

        // One number is used up before the copy, which leaves 2 to 5 for its four entities.
        Assert.Equal(new[] { 2, 3, 4, 5 }, IdsOfACopiedTree(first));
        Assert.Equal(new[] { 2, 3, 4, 5 }, IdsOfACopiedTree(second));
    }

    private sealed class OtherContext : SynchronizationContext;

    [Fact]
    public void Making_and_stepping_a_world_leaves_the_thread_synchronisation_context_alone()
    {
        var outer = SynchronizationContext.Current;
        var mine = new OtherContext();
        // The context belongs to the thread, which outlives this test, so the finally block puts
        // the outer one back.
        SynchronizationContext.SetSynchronizationContext(mine);
        try
        {
            var world = new World();
            Assert.Same(mine, SynchronizationContext.Current);
            world.ActiveScene.Add(new Entity("u").WithRecorder(new Journal()));
            world.Step(20_000);
            Assert.Same(mine, SynchronizationContext.Current);
        }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }
}
