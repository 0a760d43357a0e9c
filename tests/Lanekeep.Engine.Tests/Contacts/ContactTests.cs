using System.Numerics;

namespace Lanekeep.Engine.Tests.Contacts;

public class ContactTests
{
    private static Entity Unit(World w, Journal j, string name, float x, bool body, bool trigger, Entity? parent = null)
    {
        var e = new Entity(name).At(x).WithRecorder(j, recordSteps: false);
        e.AddComponent(new BoxCollider { IsTrigger = trigger });
        if (body) e.AddComponent(new PhysicsBody { GravityScale = 0 });
        if (parent is null) w.ActiveScene.Add(e);
        else parent.AddChild(e);
        return e;
    }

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
        Assert.Same(childHasOwnBody ? range.GetComponent<PhysicsBody>() : unit.GetComponent<PhysicsBody>(), range2.Body);

        host.RunFrames(1);

        Assert.Equal(touchesParent, j.Lines.Contains("range.begins:unit"));
    }

    [Fact]
    public void Contact_moments_go_to_the_components_of_the_colliders_own_entity()
    {
        var host = Kit.Host();
        var j = new Journal();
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
        Unit(host.World, j, "a", 0.6f, body: true, trigger: true);
        Unit(host.World, j, "b", 0.3f, body: true, trigger: true);
        Unit(host.World, j, "c", 0f, body: false, trigger: false);

        host.RunFrames(1);

        Assert.Equal(new[]
        {
            "a.begins:b", "b.begins:a", "a.begins:c", "c.begins:a", "b.begins:c", "c.begins:b",
        }, j.Lines.Where(l => l.Contains("begins")));
    }
}
