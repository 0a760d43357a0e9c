/*
 * Sets out the rules of contacts: which colliders pair up, which components hear of it, in what
 * order, and how a contact begins, persists and ends. Unit builds an entity with a Recorder, a box
 * and perhaps a body; the Recorder writes each moment into a shared Journal as "who.moment:other",
 * and the tests compare those lines after running frames on a host. Contacts are worked out in the
 * fixed step, so a change made between RunFrames calls shows in the journal only after the next
 * frame. Many tests clear the journal once the contact stands, to look at the later lines alone.
 */
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Contacts;

public class ContactTests
{
    /// <summary>
    /// The entity is completed before it joins the scene or its parent. Gravity is off so that
    /// bodies stay where x puts them and overlaps depend on the given positions alone.
    /// </summary>
    private static Entity Unit(World w, Journal j, string name, float x, bool body, bool trigger, Entity? parent = null)
    {
        var e = new Entity(name).At(x).WithRecorder(j, recordSteps: false);
        e.AddComponent(new BoxCollider { IsTrigger = trigger });
        if (body) e.AddComponent(new PhysicsBody { GravityScale = 0 });
        if (parent is null) w.ActiveScene.Add(e);
        else parent.AddChild(e);
        return e;
    }

    /// <summary>
    /// Contact lines carry a colon before the other entity's name, which sets them apart from
    /// lifecycle lines such as "late.created".
    /// </summary>
    private static IEnumerable<string> Touches(Journal j, string who) => j.Of(who).Where(l => l.Contains(':'));

    [Fact]
    public void A_contact_begins_then_persists_once_per_fixed_step_then_ends_when_the_overlap_goes()
    {
        var host = Kit.Host(frameSeconds: 0.04, fixedStepSeconds: 0.02);
        var w = host.World;
        var j = new Journal();
        Unit(w, j, "a", 0, body: true, trigger: true);
        var b = Unit(w, j, "b", 0.5f, body: false, trigger: false);

        host.RunFrames(1);
        Assert.Equal(1, w.Contacts.ContactCount);
        host.RunFrames(2);
        b.At(5);
        host.RunFrames(2);

        // Each frame of 0.04 s holds two steps of 0.02 s. The first frame gives the beginning and
        // one persisting step, the next two frames give four more, and the first step after the
        // move ends the contact, hence five persisting lines.
        var expected = new[] { "a.begins:b" }.Concat(Enumerable.Repeat("a.persists:b", 5)).Append("a.ends:b");
        Assert.Equal(expected, Touches(j, "a"));
        Assert.Equal(expected.Select(l => l.Replace("a.", "b.").Replace(":b", ":a")), Touches(j, "b"));
        Assert.Equal(0, w.Contacts.ContactCount);
    }

    public enum Going { Overlap, ColliderOff, ColliderDestroyed, EntityInactive, EntityDestroyed }

    [Theory]
    [InlineData(Going.Overlap)]
    [InlineData(Going.ColliderOff)]
    [InlineData(Going.ColliderDestroyed)]
    [InlineData(Going.EntityInactive)]
    [InlineData(Going.EntityDestroyed)]
    public void A_contact_ends_once_when_the_overlap_the_collider_or_the_entity_goes(Going how)
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        Unit(w, j, "a", 0, body: true, trigger: true);
        var b = Unit(w, j, "b", 0.5f, body: false, trigger: false);
        host.RunFrames(2);
        j.Clear();

        switch (how)
        {
            case Going.Overlap: b.At(3); break;
            case Going.ColliderOff: b.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Going.ColliderDestroyed: w.Destroy(b.GetComponent<BoxCollider>()!); break;
            case Going.EntityInactive: b.SetActive(false); break;
            case Going.EntityDestroyed: w.Destroy(b); break;
        }
        if (how is Going.ColliderDestroyed or Going.EntityDestroyed)
        {
            // Destroying waits for the end of the frame; the pair still persists in this one.
            host.RunFrames(1);
            Assert.Equal(new[] { "a.persists:b" }, Touches(j, "a"));
            j.Clear();
        }
        // Three frames where one would do, so that an ending delivered twice would show.
        host.RunFrames(3);

        Assert.Equal(new[] { "a.ends:b" }, Touches(j, "a"));
        Assert.DoesNotContain(Touches(j, "b"), l => l.Contains("begins") || l.Contains("persists"));
    }

    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, false, false, false, false)]
    public void A_pair_touches_with_at_least_one_body_and_at_least_one_trigger(bool aBody, bool aTrigger, bool bBody, bool bTrigger, bool touches)
    {
        // The boxes stand 0.9 apart and overlap in every case, which leaves the body and trigger
        // flags to decide.
        var host = Kit.Host();
        var j = new Journal();
        Unit(host.World, j, "a", 0, aBody, aTrigger);
        Unit(host.World, j, "b", 0.9f, bBody, bTrigger);

        host.RunFrames(1);

        Assert.Equal(touches ? new[] { "a.begins:b", "b.begins:a" } : Array.Empty<string>(), j.Lines.Where(l => l.Contains("begins")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_collider_belongs_to_the_nearest_body_on_its_entity_or_parents_and_never_touches_its_own_body(bool childHasOwnBody, bool touchesParent)
    {
        var host = Kit.Host();
        var j = new Journal();
        var unit = Unit(host.World, j, "unit", 0, body: true, trigger: true);
        var range = Unit(host.World, j, "range", 0.5f, body: childHasOwnBody, trigger: true, parent: unit);
        var range2 = range.GetComponent<BoxCollider>()!;
        // Without a body of its own the range belongs to the unit's body, and the two cannot
        // touch; with its own it is a separate body and does touch the parent.
        Assert.Same(childHasOwnBody ? range.GetComponent<PhysicsBody>() : unit.GetComponent<PhysicsBody>(), range2.Body);

        host.RunFrames(1);

        Assert.Equal(touchesParent, j.Lines.Contains("range.begins:unit"));
    }

    [Fact]
    public void Contact_moments_go_to_the_components_of_the_colliders_own_entity()
    {
        var host = Kit.Host();
        var j = new Journal();
        // The body sits on the unit but the trigger on its child, and the target at 3.5 is out of
        // reach of the unit's own box around 0. The child hears of the contact and the parent that
        // owns the body does not.
        var unit = Unit(host.World, j, "unit", 0, body: true, trigger: false);
        Unit(host.World, j, "range", 3f, body: false, trigger: true, parent: unit);
        Unit(host.World, j, "target", 3.5f, body: false, trigger: false);

        host.RunFrames(1);

        Assert.Equal(new[] { "range.begins:target", "target.begins:range" }, j.Lines.Where(l => l.Contains("begins")));
    }

    [Fact]
    public void Contacts_reach_a_switched_off_component_but_never_an_inactive_entity()
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        var off = Unit(w, j, "off", 0, body: true, trigger: true);
        // Switching off the component does not stop its contact calls, whereas the inactive
        // sleeper below has no contact at all, so the post beside it hears nothing either.
        off.GetComponent<Recorder>()!.Enabled = false;
        Unit(w, j, "wall", 0.5f, body: false, trigger: false);
        var sleeper = Unit(w, j, "sleeper", 10, body: true, trigger: true);
        Unit(w, j, "post", 10.5f, body: false, trigger: false);
        sleeper.SetActive(false);

        host.RunFrames(2);

        Assert.Equal(new[] { "off.begins:wall", "off.persists:wall" }, Touches(j, "off"));
        Assert.Empty(Touches(j, "sleeper"));
        Assert.Empty(Touches(j, "post"));
    }

    [Theory]
    [InlineData(false, 2f, true)]
    [InlineData(false, -2f, false)]
    [InlineData(true, -2f, true)]
    [InlineData(true, 2f, false)]
    public void A_collider_offset_reaches_ahead_of_a_mirrored_unit(bool mirrored, float targetX, bool touches)
    {
        var host = Kit.Host();
        var j = new Journal();
        var unit = Unit(host.World, j, "unit", 0, body: true, trigger: false);
        var range = new Entity("range").WithRecorder(j, recordSteps: false);
        // The range covers x from 1.5 to 2.5 beside the unit. Turning the unit by 180° about the
        // vertical axis carries the offset along, so the range then covers −2.5 to −1.5 and meets
        // a target at −2 instead of 2.
        range.AddComponent(new BoxCollider { IsTrigger = true, Offset = new Vector2(2, 0), Size = new Vector2(1, 1) });
        unit.AddChild(range);
        if (mirrored) unit.EulerAngles = new Vector3(0, 180, 0);
        Unit(host.World, j, "target", targetX, body: false, trigger: false);

        host.RunFrames(1);

        Assert.Equal(touches, j.Lines.Contains("range.begins:target"));
    }

    [Fact]
    public void Pairs_are_delivered_in_the_order_the_colliders_were_made_wherever_they_stand()
    {
        var host = Kit.Host();
        var j = new Journal();
        // Made from right to left, so an order by position would give c first. The journal must
        // follow creation: pair (a, b), then (a, c), then (b, c), and within a pair the earlier
        // collider is told first.
        Unit(host.World, j, "a", 0.6f, body: true, trigger: true);
        Unit(host.World, j, "b", 0.3f, body: true, trigger: true);
        Unit(host.World, j, "c", 0f, body: false, trigger: false);

        host.RunFrames(1);

        Assert.Equal(new[]
        {
            "a.begins:b", "b.begins:a", "a.begins:c", "c.begins:a", "b.begins:c", "c.begins:b",
        }, j.Lines.Where(l => l.Contains("begins")));
    }

    [Fact]
    public void A_long_row_touches_only_neighbours_and_ends_the_pairs_of_the_colliders_taken_away()
    {
        // Boxes 1 wide, 0.6 apart: each overlaps the next one and not the one after.
        const int Count = 150;
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        var row = Enumerable.Range(0, Count).Select(i => Unit(w, j, "u" + i, i * 0.6f, body: true, trigger: true)).ToArray();

        host.RunFrames(1);
        Assert.Equal(Count - 1, w.Contacts.ContactCount);
        Assert.Equal(new[] { "u0.begins:u1" }, Touches(j, "u0"));
        Assert.Equal(new[] { "u75.begins:u74", "u75.begins:u76" }, Touches(j, "u75"));

        // Takes away u1, u4 up to u148, 50 boxes, each with two neighbours. That ends 100 of the
        // 149 pairs and leaves 49.
        for (int i = 1; i < Count; i += 3) w.Destroy(row[i]);
        // Destroying takes effect at the end of this frame, so its lines still show the old pairs;
        // the endings come in the next frame, after the journal is cleared.
        host.RunFrames(1);
        j.Clear();
        host.RunFrames(1);

        // Every third taken away from u1 on: of the 149 pairs, those of u2-u3, u5-u6 ... u146-u147 are left.
        Assert.Equal(49, w.Contacts.ContactCount);
        var ends = j.Lines.Where(l => l.Contains(".ends:")).ToArray();
        // One line for each ended pair, because only the surviving neighbour is there to write it.
        Assert.Equal(100, ends.Length);
        Assert.Equal(new[] { "u0.ends:u1", "u2.ends:u1", "u3.ends:u4" }, ends.Take(3));
        Assert.Equal(new[] { "u3.persists:u2" }, Touches(j, "u3").Where(l => l.Contains("persists")));
    }

    /// <summary>
    /// Adds a Recorder to its own entity in the middle of a contact call; the check for an existing
    /// one keeps it to a single addition.
    /// </summary>
    private sealed class Grower : Component
    {
        public Journal Journal = new();
        protected internal override void OnContactBegins(Entity other)
        {
            Journal.Add("grower.begins:" + other.Name);
            if (Entity.GetComponent<Recorder>() is null) Entity.AddComponent(new Recorder { Journal = Journal, Label = "late", RecordSteps = false });
        }
    }

    [Fact]
    public void A_component_added_by_a_contact_moment_takes_the_same_contact_at_once()
    {
        var host = Kit.Host();
        var j = new Journal();
        var unit = new Entity("unit");
        unit.AddComponent(new Grower { Journal = j });
        unit.AddComponent(new BoxCollider { IsTrigger = true });
        unit.AddComponent(new PhysicsBody());
        host.World.ActiveScene.Add(unit);
        Unit(host.World, j, "wall", 0.5f, body: false, trigger: false);

        host.RunFrames(2);

        // The late recorder is created and activated inside the grower's call and gets the same
        // beginning before the wall's side is told. In the second frame it persists like any
        // other. The filter drops the wall's lifecycle and persisting lines and the first-step
        // lines, which do not bear on this order.
        Assert.Equal(new[] { "grower.begins:wall", "late.created", "late.activated", "late.begins:wall", "wall.begins:unit", "late.persists:wall" },
            j.Lines.Where(l => !l.StartsWith("wall.created") && !l.StartsWith("wall.activated") && !l.Contains(".first") && !l.StartsWith("wall.persists")));
    }

    /// <summary>
    /// Switches Off inactive when its entity's contact with Target persists. While Off is null it
    /// does nothing, so a test can let the contacts settle first and arm it afterwards.
    /// </summary>
    private sealed class Switcher : Component
    {
        public Entity? Target, Off;
        protected internal override void OnContactPersists(Entity other)
        {
            if (other == Target) Off?.SetActive(false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_by_an_earlier_contact_of_the_step_takes_no_more_of_its_contacts(bool switchParent)
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        Unit(w, j, "x", 0, body: true, trigger: true);
        var a = Unit(w, j, "a", 0, body: true, trigger: true);
        var switcher = a.AddComponent(new Switcher());
        var holder = w.ActiveScene.Add(new Entity("holder"));
        var b = Unit(w, j, "b", 0, body: true, trigger: true, parent: holder);
        switcher.Target = b;
        host.RunFrames(2);

        // The pairs go (x, a), (x, b), (a, b): b takes its contact with x, then a switches it off.
        switcher.Off = switchParent ? holder : b;
        j.Clear();
        host.RunFrames(1);

        // Its contact with x came before the switch and is kept, while its half of the pair with a
        // is dropped even though a has already been told. Switching off the parent must work the
        // same way, as b is then inactive through the hierarchy.
        Assert.Equal(new[] { "b.persists:x" }, Touches(j, "b"));
        Assert.Equal(new[] { "a.persists:x", "a.persists:b" }, Touches(j, "a"));
    }

    /// <summary>Journals its contacts like a recorder, and fails in every persisting one.</summary>
    private sealed class Faulty : Recorder
    {
        protected internal override void OnContactPersists(Entity other)
        {
            // Journals before throwing, so the line proves that the call arrived although it
            // failed.
            base.OnContactPersists(other);
            throw new InvalidOperationException("shield broke");
        }
    }

    [Fact]
    public void A_failing_contact_moment_is_logged_and_every_other_call_of_the_step_still_comes()
    {
        var host = Kit.Host();
        var w = host.World;
        var j = new Journal();
        Unit(w, j, "a", 0, body: true, trigger: true);
        // The one taker of its contacts, so its calls take the quick way of an entity found ready.
        var b = new Entity("b");
        b.AddComponent(new Faulty { Journal = j, RecordSteps = false });
        b.AddComponent(new BoxCollider { IsTrigger = true });
        b.AddComponent(new PhysicsBody());
        w.ActiveScene.Add(b);
        Unit(w, j, "c", 0, body: true, trigger: true);
        // Gets the beginnings out of the way; from here on each step consists of persisting calls.
        host.RunFrames(2);

        j.Clear();
        int logged = w.Log.Lines.Count;
        host.RunFrames(2);

        var step = new[] { "a.persists:b", "b.persists:a", "a.persists:c", "c.persists:a", "b.persists:c", "c.persists:b" };
        Assert.Equal(step.Concat(step), j.Lines);
        // In each step b persists with a and with c, so two frames of one step make four failures,
        // each logged by itself. The full journal above shows that neither b's second call nor its
        // partners' calls were lost.
        Assert.Equal(4, w.Log.Lines.Skip(logged).Count(l => l.Contains("Exception in Faulty on 'b'") && l.Contains("shield broke")));
    }
}
