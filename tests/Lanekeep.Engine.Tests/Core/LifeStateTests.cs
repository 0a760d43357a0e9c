/*
 * Checks the states a component passes through, first as a table of permitted moves and then on
 * live components. LifeStates.Allows is compared with a hand-written set, and Become must refuse a
 * move outside it. The remaining tests drive a Recorder through a host by enabling, disabling and
 * destroying it, and compare its Life and journal with what the table permits.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class LifeStateTests
{
    // Written out by hand: the moves a component's life takes, and no other.
    private static readonly HashSet<(LifeState, LifeState)> Legal =
    [
        (LifeState.Dormant, LifeState.Created), (LifeState.Dormant, LifeState.Destroyed),
        (LifeState.Created, LifeState.Waiting), (LifeState.Created, LifeState.Destroyed),
        (LifeState.Waiting, LifeState.Running), (LifeState.Waiting, LifeState.Created), (LifeState.Waiting, LifeState.Destroyed),
        (LifeState.Running, LifeState.Asleep), (LifeState.Running, LifeState.Destroyed),
        (LifeState.Asleep, LifeState.Running), (LifeState.Asleep, LifeState.Destroyed),
    ];

    [Fact]
    public void The_life_allows_exactly_the_listed_moves()
    {
        var states = Enum.GetValues<LifeState>();
        // Walks all ordered pairs, a state with itself included, so both a missing move and an
        // extra one end up in the list by name.
        var wrong = (from a in states
                     from b in states
                     where LifeStates.Allows(a, b) != Legal.Contains((a, b))
                     select $"{a} -> {b}").ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_move_the_life_does_not_allow_throws_naming_the_component_and_both_states()
    {
        // The entity was never added to a world, so its component is still Dormant, from where
        // Running cannot be reached directly.
        var c = new Entity("u").AddComponent(new Recorder { Journal = new Journal() });
        var e = Assert.Throws<InvalidOperationException>(() => c.Become(LifeState.Running));
        Assert.Equal("Recorder on 'u' cannot go from Dormant to Running.", e.Message);
        // The refused move must leave the state untouched.
        Assert.Equal(LifeState.Dormant, c.Life);
    }

    [Fact]
    public void A_component_goes_through_its_life_in_order()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j));
        var c = e.GetComponent<Recorder>()!;
        // Adding to the live scene already takes the component past Created, so the first state
        // seen here is Waiting; the first frame makes it Running.
        var seen = new List<LifeState> { c.Life };
        host.RunFrames(1);
        seen.Add(c.Life);
        c.Enabled = false;
        seen.Add(c.Life);
        c.Enabled = true;
        seen.Add(c.Life);
        host.World.Destroy(e);
        host.RunFrames(1);
        seen.Add(c.Life);
        Assert.Equal(new[] { LifeState.Waiting, LifeState.Running, LifeState.Asleep, LifeState.Running, LifeState.Destroyed }, seen);
    }

    [Fact]
    public void A_component_switched_off_and_on_twice_before_its_first_frame_gets_one_first_frame()
    {
        var host = Kit.Host();
        var j = new Journal();
        var c = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j, recordSteps: false)).GetComponent<Recorder>()!;
        for (int i = 0; i < 2; i++)
        {
            // Before the first frame, switching off leads from Waiting back to Created, not to
            // Asleep, and switching on makes it wait again. Two rounds must not queue two first
            // frames.
            c.Enabled = false;
            c.Enabled = true;
        }
        host.RunFrames(3);
        Assert.Single(j.Lines, "u.first");
    }

    [Fact]
    public void A_component_destroyed_twice_in_a_frame_is_destroyed_once()
    {
        var host = Kit.Host();
        var j = new Journal();
        var e = host.World.ActiveScene.Add(new Entity("u").WithRecorder(j, recordSteps: false));
        var c = e.GetComponent<Recorder>()!;
        host.RunFrames(1);
        // Both requests come before the frame that carries them out. Destroyed has no move out of
        // it, not even to itself, so the second must be dropped.
        host.World.Destroy(c);
        host.World.Destroy(c);
        host.RunFrames(1);
        Assert.Single(j.Lines, "u.destroyed");
        Assert.Equal(LifeState.Destroyed, c.Life);
    }
}
