/*
 * Pins down how GameEvent keeps and calls its listeners. A listener is an action together with an
 * owning component or null, and the owner decides when it falls silent and which addition Remove
 * takes out. The tests write each call into a list and compare order as well as number, because
 * adding, removing and destroying may happen around or during a raise.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Tests.Events;

public class GameEventTests
{
    private sealed class Listener : Component { }

    private static (HeadlessHost host, Listener a, Listener b) Setup()
    {
        var host = Kit.Host();
        var a = host.World.ActiveScene.Add(new Entity("a")).AddComponent(new Listener());
        var b = host.World.ActiveScene.Add(new Entity("b")).AddComponent(new Listener());
        return (host, a, b);
    }

    [Fact]
    public void Raising_calls_listeners_in_the_order_added_and_skips_those_of_destroyed_components()
    {
        var (host, a, b) = Setup();
        var calls = new List<string>();
        var ev = new GameEvent();
        ev.Add(a, () => calls.Add("a"));
        // With no owner, no destroyed component can silence this one, so it appears in all three
        // raises.
        ev.Add(null, () => calls.Add("free"));
        ev.Add(b, () => calls.Add("b"));
        ev.Add(a, () => calls.Add("a again"));

        ev.Raise();
        // Destroying takes effect when a frame runs: the second raise still calls both of a's
        // listeners, the third does not, which gives 4 + 4 + 2 calls.
        host.World.Destroy(a.Entity);
        ev.Raise();
        host.RunFrames(1);
        ev.Raise();

        Assert.Equal(new[] { "a", "free", "b", "a again", "a", "free", "b", "a again", "free", "b" }, calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_while_raised_does_not_make_the_next_one_miss_the_call()
    {
        var (_, a, b) = Setup();
        var calls = new List<string>();
        var ev = new GameEvent<int>();
        // The lambda has to name itself to be removed, so the variable is declared first and
        // filled on the next line.
        Action<int> once = null!;
        once = v => { calls.Add($"once {v}"); ev.Remove(a, once); };
        ev.Add(a, once);
        ev.Add(b, v => calls.Add($"b {v}"));

        ev.Raise(1);
        ev.Raise(2);

        // A removal that shifted the list under the running raise would lose "b 1".
        Assert.Equal(new[] { "once 1", "b 1", "b 2" }, calls);
        Assert.Equal(1, ev.ListenerCount);
    }

    [Fact]
    public void Removing_takes_out_the_last_addition_of_that_method_of_that_component()
    {
        var (_, a, b) = Setup();
        var calls = new List<string>();
        Action first = () => calls.Add("1");
        Action second = () => calls.Add("2");
        var ev = new GameEvent();
        ev.Add(a, first);
        ev.Add(b, second);
        ev.Add(a, first);
        ev.Add(b, first);

        // The list is a:1, b:2, a:1, b:1. Taking out a's earlier addition would give 2, 1, 1
        // instead.
        ev.Remove(a, first);      // a's later addition, not its earlier one and not b's
        ev.Raise();
        Assert.Equal(new[] { "1", "2", "1" }, calls);

        calls.Clear();
        ev.Remove(a, first);      // a's earlier addition; b's stays
        ev.Raise();
        Assert.Equal(new[] { "2", "1" }, calls);
    }

    [Fact]
    public void A_listener_added_while_raised_is_called_from_the_next_raise_on()
    {
        var (_, a, b) = Setup();
        var calls = new List<string>();
        var ev = new GameEvent();
        ev.Add(a, () =>
        {
            calls.Add("a");
            // The count limits this to the first call; otherwise the second raise would add b
            // again.
            if (calls.Count == 1) ev.Add(b, () => calls.Add("b"));
        });

        ev.Raise();
        ev.Raise();

        Assert.Equal(new[] { "a", "a", "b" }, calls);
    }
}
