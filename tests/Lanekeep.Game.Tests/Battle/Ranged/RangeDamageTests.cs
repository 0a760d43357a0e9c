/*
 * Checks that a RangeDamage unit copied with its squad takes the Player tag of its parent,
 * although its own template is Untagged, and that its attack of 10 lands half a second after its
 * damage coroutine starts.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle.Ranged;

public class RangeDamageTests
{
    [Fact]
    public void Takes_its_side_from_its_parent_and_hits_half_a_second_after_the_contact()
    {
        var f = BattleFixture.Create();
        var squad = new Entity("Squad") { Tag = BattleTags.Player };
        var template = BattleFixture.UnitTemplate<RangeDamage>("Untagged", attack: 10, speed: 0);
        template.LocalPosition = new System.Numerics.Vector3(-0.3f, 0, 0);
        squad.AddChild(template);
        var unit = f.World.Copy(squad, f.Lane).GetChild(0).GetComponent<RangeDamage>()!;
        var victim = f.Spawn(0.3f, BattleTags.Evil, attack: 0, health: 100, setup: BattleFixture.Dummy);
        Assert.Equal(BattleTags.Player, unit.Tag);

        Assert.True(f.Host.RunUntil(() => unit.isDamageCoroutine, 1));
        double t0 = f.Host.Time;
        // At 0.48 s the hit is still to come; 0.04 s more brings the time to 0.52 s, just past it.
        f.Advance(0.48);
        Assert.Equal(100f, victim._health);
        f.Advance(0.04);
        Assert.Equal(90f, victim._health);
        Assert.Equal(0.5, f.Host.Time - t0, 1);
    }
}
