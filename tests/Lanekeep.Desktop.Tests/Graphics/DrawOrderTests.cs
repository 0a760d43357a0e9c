/*
 * Checks which renderers WorldPainter.DrawOrder lists and in what order. Build loads a small scene
 * into a new world and returns its components by name, Sprite adds one named entity to that scene,
 * and the tests compare the entity names in the resulting list. No window is opened, as only the
 * list is examined.
 */
using System.Numerics;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Desktop.Tests.Graphics;

public class DrawOrderTests
{
    /// <summary>
    /// LoadNow runs the scene's build callback before it returns, so the dictionary is already
    /// filled when the tests use it.
    /// </summary>
    private static (World world, Dictionary<string, Component> byName) Build(Action<Scene, Dictionary<string, Component>> build)
    {
        var world = new World();
        var byName = new Dictionary<string, Component>();
        world.Scenes.Register("Test", s => build(s, byName));
        world.Scenes.LoadNow("Test");
        return (world, byName);
    }

    private static Entity Sprite(Scene s, Dictionary<string, Component> names, string name, int order, float z = 0)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(0, 0, z) };
        names[name] = e.AddComponent(new SpriteRenderer { Sprite = new Sprite("Fx/arrow"), Order = order });
        s.Add(e);
        return e;
    }

    [Fact]
    public void Renderers_draw_by_order_then_farthest_first_then_creation()
    {
        // Created out of order on purpose. Order decides first (-1, 0, 1, 5); within 0 the larger
        // z is farther and comes first (2, 0, 0, -1), and the two at z = 0 keep their order of
        // creation. The rig is sorted among the sprites by the same rule.
        var (world, n) = Build((s, names) =>
        {
            Sprite(s, names, "front", 5);
            Sprite(s, names, "back", -1);
            Sprite(s, names, "mid near", 0, z: -1);
            Sprite(s, names, "mid far", 0, z: 2);
            Sprite(s, names, "mid first", 0);
            Sprite(s, names, "mid second", 0);
            var rig = new Entity("rig");
            names["rig"] = rig.AddComponent(new RigRenderer { Order = 1 });
            s.Add(rig);
        });
        var order = Lanekeep.Desktop.Graphics.WorldPainter.DrawOrder(world).Select(c => c.Entity.Name);
        Assert.Equal(["back", "mid far", "mid first", "mid second", "mid near", "rig", "front"], order);
    }

    [Fact]
    public void Inactive_entities_and_switched_off_renderers_are_not_drawn()
    {
        var (world, n) = Build((s, names) =>
        {
            Sprite(s, names, "shown", 0);
            Sprite(s, names, "hidden", 0).SetActive(false);
            Sprite(s, names, "off", 0);
        });
        // Here only the component is switched off and its entity stays active, while "hidden" has
        // its whole entity inactive; either is enough to leave the list.
        n["off"].Enabled = false;
        Assert.Equal(["shown"], WorldPainter.DrawOrder(world).Select(c => c.Entity.Name));
    }

    [Fact]
    public void A_destroyed_entity_leaves_the_draw_list_at_the_end_of_its_frame()
    {
        var (world, n) = Build((s, names) => Sprite(s, names, "doomed", 0));
        world.Destroy(n["doomed"].Entity);
        // One step of about a sixtieth of a second completes the removal that Destroy asked for.
        world.Step(16_667);
        Assert.Empty(WorldPainter.DrawOrder(world));
    }
}
