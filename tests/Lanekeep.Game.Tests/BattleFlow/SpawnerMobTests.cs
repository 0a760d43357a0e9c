/*
 * Checks that a SpawnerMob on a carrier's child brings in its listed units one by one, giving them
 * the carrier's tag and speed. The one test runs for both sides and uses the world's Draw hook to
 * note when each follower first appears beside the carrier.
 */
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Tests.BattleFlow;

public class SpawnerMobTests
{
    [Theory]
    [InlineData("Player", -1)]   // the line runs to the left, each with a trigger body
    [InlineData("Evil", 1)]      // the line runs to the right, facing the player
    public void A_carrier_brings_its_group_in_behind_it_half_a_second_apart_at_its_speed(string tag, int behind)
    {
        var w = new FlowWorld();
        var follower = FlowWorld.Unit("Follower", "Untagged");
        follower.GetComponent<CreateMob>()!._speed = 1;
        var carrier = FlowWorld.Unit("Carrier", tag);
        // Differs from the follower's speed of 1, so the 9 found at the end must have come from
        // the carrier.
        carrier.GetComponent<CreateMob>()!._speed = 9;
        var point = carrier.GetChild(2);
        point.LocalPosition = new Vector3(-1, 0, 0);
        // One template is listed three times, yet three separate copies are expected, so the hook
        // below tells followers apart by entity and not by name.
        point.AddComponent(new SpawnerMob { Mobs = new List<Entity> { follower, follower, follower } });

        var holder = new Entity("Holder") { LocalPosition = new Vector3(-5, 0, 0) };
        w.Root.AddChild(holder);
        holder.AddChild(carrier);

        var made = new List<(double time, Entity e)>();
        w.World.Draw = () =>
        {
            foreach (var c in holder.Children)
                if (c.Name == "Follower" && made.All(m => m.e != c)) made.Add((w.World.Time, c));
        };
        w.Host.Advance(2.0);

        Assert.Equal(new[] { 0.5, 1.0, 1.5 }, made.Select(m => m.time));
        for (int i = 0; i < 3; i++)
        {
            // The holder at -5 and the point at -1 put the first follower at -6. The next two
            // stand at -7 and -8 for the player, and at -5 and -4 for the enemy.
            Assert.Equal(-6f + behind * i, made[i].e.Position.X, 3);
            Assert.Equal(tag, made[i].e.Tag);
            Assert.Equal(tag == "Player", made[i].e.GetComponent<PhysicsBody>() is not null);
            Assert.Equal(tag == "Evil", made[i].e.IsMirrored);
        }
        // The carrier's speed was written into the template itself, so every later copy has it.
        Assert.Equal(9, follower.GetComponent<CreateMob>()!._speed);
    }
}
