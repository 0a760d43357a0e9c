/*
 * Checks what World.Copy does with an entity template and the fields of its components. Build
 * makes a tree whose Links component holds references into the tree, out of it and to itself, both
 * directly and in collections. The tests copy it and look at where the copied references lead,
 * whether changes on one side reach the other, and which entity settings come along.
 */
using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Has one field for each kind of value the copy must treat: entity, component, itself, list,
    /// array, dictionary, number and plain object.
    /// </summary>
    private sealed class Links : Component
    {
        public Entity? Child;
        public Recorder? Sibling;
        public Entity? Outside;
        public Links? Self;
        public List<Entity> Many = new();
        public Entity[] Array = System.Array.Empty<Entity>();
        public Dictionary<string, Entity> ByName = new();
        public List<int> Numbers = new();
        public int Level;
        public Journal? Shared;
    }

    private static (Entity template, Entity outside) Build()
    {
        var outside = new Entity("outside");
        var template = new Entity("unit") { Tag = "Player", LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1) };
        var body = template.Child("body");
        template.Child("hidden", active: false);
        var sibling = template.AddComponent(new Recorder { RecordSteps = false });
        var links = template.AddComponent(new Links { Child = body, Sibling = sibling, Outside = outside, Shared = new Journal() });
        links.Self = links;
        // The collections mix an inner and an outer entity, so the copy has to decide for each
        // element and not for the collection as a whole.
        links.Many.AddRange(new[] { body, outside });
        links.Array = new[] { outside, body };
        links.ByName["body"] = body;
        links.Numbers.Add(7);
        return (template, outside);
    }

    [Fact]
    public void References_inside_the_copied_tree_are_re_pointed_and_outside_ones_kept()
    {
        var host = Kit.Host();
        var (template, outside) = Build();
        var t = template.GetComponent<Links>()!;

        var copy = host.World.Copy(template);
        var c = copy.GetComponent<Links>()!;

        // The body is the first child, so the inner references must now name the copy's own first
        // child.
        Assert.Same(copy.GetChild(0), c.Child);
        Assert.Same(copy.GetComponent<Recorder>(), c.Sibling);
        Assert.Same(c, c.Self);
        Assert.Same(outside, c.Outside);
        Assert.Equal(new[] { copy.GetChild(0), outside }, c.Many);
        Assert.Equal(new[] { outside, copy.GetChild(0) }, c.Array);
        Assert.Same(copy.GetChild(0), c.ByName["body"]);
        // A journal is neither an entity, a component nor a collection, so the copy holds the same
        // object as the template.
        Assert.Same(t.Shared, c.Shared);
        // Copying must not redirect the template's own references.
        Assert.Same(template.GetChild(0), t.Child);
    }

    [Fact]
    public void Collections_are_never_shared_with_the_template()
    {
        var host = Kit.Host();
        var (template, _) = Build();
        var t = template.GetComponent<Links>()!;

        var c = host.World.Copy(template).GetComponent<Links>()!;
        // Each change touches the copy's collection only; the template must still have its two
        // entities, the single 7, its first array element and its one key.
        c.Many.Clear();
        c.Numbers.Add(8);
        c.Array[0] = null!;
        c.ByName.Clear();

        Assert.Equal(2, t.Many.Count);
        Assert.Equal(new[] { 7 }, t.Numbers);
        Assert.NotNull(t.Array[0]);
        Assert.Single(t.ByName);
    }

    [Fact]
    public void A_value_written_into_a_template_reaches_every_later_copy_and_no_earlier_one()
    {
        var host = Kit.Host();
        var (template, _) = Build();
        var first = host.World.Copy(template).GetComponent<Links>()!;

        // A copy takes the values the template holds at that moment and keeps no tie to it, so the
        // first stays at 0 while the later two get 3.
        template.GetComponent<Links>()!.Level = 3;
        var second = host.World.Copy(template).GetComponent<Links>()!;
        var third = host.World.Copy(template).GetComponent<Links>()!;

        Assert.Equal(0, first.Level);
        Assert.Equal(3, second.Level);
        Assert.Equal(3, third.Level);
    }

    [Fact]
    public void A_copy_keeps_names_tags_child_order_active_flags_and_transform()
    {
        var host = Kit.Host();
        var (template, _) = Build();
        var parent = host.World.ActiveScene.Add(new Entity("lane").At(10));

        var copy = host.World.Copy(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("unit", "Player"), (copy.Name, copy.Tag));
        Assert.Equal(new[] { "body", "hidden" }, copy.Children.Select(c => c.Name));
        // The second child was made inactive, and the copy must not switch it on when it wakes.
        Assert.False(copy.GetChild(1).ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
        // The local position is kept under the new parent, so the world place shifts by the lane:
        // 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 2, 0), copy.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        // The copy is live although its template was never added to a scene.
        Assert.True(copy.IsLive);
    }
}
