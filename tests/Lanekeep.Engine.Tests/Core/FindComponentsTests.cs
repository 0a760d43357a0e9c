/*
 * Compares World.FindComponents with a plain filter over World.LiveComponents after each kind of
 * change to the scene. Same makes the comparison for a class and for an interface, and the first
 * test calls it after creating, switching, destroying, copying and loading. Fixed counts stand
 * beside it, so that two equally wrong answers would not pass. The second test changes the world
 * while a search is being enumerated.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>A search by type, asked again and again, must always answer what a walk over every live component answers.</summary>
public class FindComponentsTests
{
    private interface IMarked;
    private class Panel : Component, IMarked;
    /// <summary>
    /// A subclass, so a search for Panel has to return derived types as well as exact ones.
    /// </summary>
    private sealed class WidePanel : Panel;
    private sealed class Other : Component, IMarked;

    /// <summary>
    /// The reference answer: existing components on entities active through all their parents, in
    /// the order of LiveComponents. A component's own Enabled flag plays no part.
    /// </summary>
    private static List<T> Walked<T>(World world) where T : class =>
        world.LiveComponents.Where(c => c.Exists && c.Entity.ActiveInHierarchy).OfType<T>().ToList();

    private static void Same(World world, string when)
    {
        // SequenceEqual compares order as well as content, so the right components in the wrong
        // order fail too.
        Assert.True(Walked<Panel>(world).SequenceEqual(world.FindComponents<Panel>()), "panels, " + when);
        Assert.True(Walked<IMarked>(world).SequenceEqual(world.FindComponents<IMarked>()), "marked, " + when);
    }

    [Fact]
    public void Components_created_switched_off_and_destroyed_are_seen_at_once_in_creation_order()
    {
        var host = Kit.Host();
        var world = host.World;
        var screen = world.ActiveScene.Add(new Entity("screen"));
        // Matches IMarked but not Panel, so the two searches have different answers from the
        // start.
        screen.AddComponent(new Other());
        // Asked before there is any panel: the later ones must still be found.
        Assert.Empty(world.FindComponents<Panel>());
        Same(world, "at the start");

        var first = screen.Child("first");
        first.AddComponent(new Panel());
        Same(world, "a panel opened this frame");
        var wide = screen.Child("wide");
        wide.AddComponent(new WidePanel());
        var hidden = screen.Child("hidden", active: false);
        hidden.AddComponent(new Panel());
        host.RunFrames(1);
        // The panels on first and wide count; the one on hidden does not, as its entity is
        // inactive.
        Assert.Equal(2, world.FindComponents<Panel>().Count());
        Same(world, "after a frame");

        hidden.SetActive(true);
        first.SetActive(false);
        Same(world, "switched");
        world.Destroy(wide);
        // The destroyed entity still exists until the frame ends, so both sides still include its
        // panel here.
        Same(world, "destroyed, before the frame's end");
        host.RunFrames(1);
        Same(world, "destroyed");
        // first is inactive and wide is gone, which leaves only the panel switched on above.
        Assert.Equal([hidden.GetComponent<Panel>()!], world.FindComponents<Panel>());

        world.Copy(hidden);
        Same(world, "copied");
        world.Scenes.Register("next", s => s.Add(new Entity("empty")));
        world.Scenes.LoadNow("next");
        Same(world, "another scene");
        Assert.Empty(world.FindComponents<Panel>());
    }

    [Fact]
    public void A_search_under_way_does_not_meet_what_it_creates()
    {
        var host = Kit.Host();
        var world = host.World;
        var screen = world.ActiveScene.Add(new Entity("screen"));
        var a = screen.Child("a");
        a.AddComponent(new Panel());
        var b = screen.Child("b");
        b.AddComponent(new Panel());
        host.RunFrames(1);

        var met = new List<Entity>();
        foreach (var panel in world.FindComponents<Panel>())
        {
            met.Add(panel.Entity);
            // Each panel met adds another. Were the new ones met too, the loop would not end;
            // instead it makes two, giving the four counted below.
            screen.Child("made meanwhile").AddComponent(new Panel());
        }
        Assert.Equal([a, b], met);
        Assert.Equal(4, world.FindComponents<Panel>().Count());
    }
}
