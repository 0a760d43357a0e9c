/*
 * Checks how entities behave in a parent-child tree: world places, sibling order, activity and
 * mirroring. Some tests use bare entities, since transforms and child lists work without a world.
 * Those about roots or activity add entities to the active scene of a host, and read from a
 * Journal which moments the Recorder components received. SetParent is the call most of them turn
 * on, with its options for keeping the world position and choosing an index.
 */
using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void A_childs_world_place_follows_every_change_above_it()
    {
        // The leaf's position is read after each single change, so a cached matrix that was not
        // refreshed by a change higher up shows at once in the next assertion.
        var top = new Entity("top") { LocalPosition = new Vector3(1, 0, 0) };
        var middle = top.Child("middle");
        middle.LocalPosition = new Vector3(2, 0, 0);
        var leaf = middle.Child("leaf");
        leaf.LocalPosition = new Vector3(3, 0, 0);
        var other = new Entity("other") { LocalPosition = new Vector3(100, 0, 0) };

        Assert.Equal(new Vector3(6, 0, 0), leaf.Position);
        top.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(15, 0, 0), leaf.Position);
        // Scaling the middle stretches the leaf's offset but not the middle's own: 10 + 2 + 3 * 2
        // = 18.
        middle.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(18, 0, 0), leaf.Position);
        Assert.Equal(18, leaf.WorldMatrix.M41);
        // Setting a world position solves for the local one through the parents: (5 - 12) / 2 =
        // -3.5.
        leaf.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(-3.5f, 0, 0), leaf.LocalPosition);
        // The local values stay, so only the base changes: 100 + 2 - 3.5 * 2 = 95, and back under
        // top 10 + 2 - 7 = 5.
        middle.SetParent(other, keepWorldPosition: false);
        Assert.Equal(new Vector3(102 - 7, 0, 0), leaf.Position);
        middle.SetParent(top, keepWorldPosition: false);
        Assert.Equal(new Vector3(12 - 7, 0, 0), leaf.Position);
        // A quarter turn about Z swings the leaf's offset from top, (-5, 0, 0), to (0, -5, 0).
        // Sine and cosine leave rounding errors, hence the tolerant comparison.
        top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.Equal(new Vector3(10, -5, 0), leaf.Position, new ToleranceComparer(1e-5f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; one
        /// constant for all is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Adding_a_child_again_under_the_same_parent_at_an_index_moves_it_there()
    {
        var root = new Entity("root");
        var a = root.Child("a");
        root.Child("b");
        root.Child("c");

        // The index counts places after the child has been taken out: a leaves a, b, c and goes in
        // at 2 behind b and c.
        root.AddChild(a, 2);
        Assert.Equal(new[] { "b", "c", "a" }, root.Children.Select(e => e.Name));
        Assert.Equal(2, a.SiblingIndex);

        a.SetParent(root, index: 0);
        Assert.Equal(new[] { "a", "b", "c" }, root.Children.Select(e => e.Name));
    }

    [Fact]
    public void Setting_a_root_parent_to_nothing_keeps_its_place_among_the_roots()
    {
        var host = Kit.Host();
        var scene = host.World.ActiveScene;
        var first = scene.Add(new Entity("first"));
        scene.Add(new Entity("second"));

        // The entity is already a root, so this must change nothing; removing and adding it again
        // would put it behind second.
        first.SetParent(null);

        Assert.Equal(new[] { "first", "second" }, scene.Roots.Select(e => e.Name));
    }

    [Fact]
    public void Moving_out_from_under_an_inactive_parent_wakes_the_entity()
    {
        var host = Kit.Host();
        var j = new Journal();
        var sleeper = host.World.ActiveScene.Add(new Entity("sleeper"));
        sleeper.SetActive(false);
        // Nothing is recorded while the parent sleeps, so creation itself is held back until the
        // child first becomes active, and both moments then come from the move.
        var child = sleeper.Child("c").WithRecorder(j, recordSteps: false);
        Assert.Empty(j.Lines);

        child.SetParent(null);

        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.created", "c.activated" }, j.Lines);
        Assert.Contains(child, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_back_reactivates()
    {
        var host = Kit.Host();
        var j = new Journal();
        var scene = host.World.ActiveScene;
        var sleeper = scene.Add(new Entity("sleeper"));
        sleeper.SetActive(false);
        var unit = scene.Add(new Entity("u").WithRecorder(j, recordSteps: false));
        // Drops the creation and first activation, leaving only what the two moves cause.
        j.Clear();

        unit.SetParent(sleeper);
        unit.SetParent(null);

        Assert.Equal(new[] { "u.deactivated", "u.activated" }, j.Lines);
    }

    [Fact]
    public void An_entity_cannot_become_a_child_of_itself_or_its_descendant()
    {
        var root = new Entity("root");
        var child = root.Child("child");

        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        // The refused moves must leave the tree as it was, with neither link half changed.
        Assert.Same(root, child.Parent);
        Assert.Null(root.Parent);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked_and_the_local_one_otherwise()
    {
        var a = new Entity("a").At(5);
        var b = new Entity("b").At(-3, 1);
        var unit = new Entity("unit").At(1);
        a.AddChild(unit);

        // The unit stands at 5 + 1 = 6; under b at (-3, 1) that place needs the local position (9,
        // -1).
        unit.SetParent(b, keepWorldPosition: true);
        Assert.Equal(new Vector3(6, 0, 0), unit.Position);

        // Now the local (9, -1) is kept, so the world position becomes 5 + 9 = 14 and -1.
        unit.SetParent(a, keepWorldPosition: false);
        Assert.Equal(new Vector3(9, -1, 0), unit.LocalPosition);
        Assert.Equal(new Vector3(14, -1, 0), unit.Position);
    }

    [Fact]
    public void An_entity_turned_half_way_about_the_vertical_axis_draws_mirrored_and_so_do_its_children()
    {
        var unit = new Entity("unit");
        var child = unit.Child("weapon").At(1);
        Assert.False(unit.IsMirrored);

        // Angles are in degrees. The half turn maps the child's local x of 1 to -1, compared to
        // four decimals because of rounding.
        unit.EulerAngles = new Vector3(0, 180, 0);

        Assert.True(unit.IsMirrored);
        Assert.True(child.IsMirrored);
        Assert.Equal(-1f, child.Position.X, 4);
    }
}
