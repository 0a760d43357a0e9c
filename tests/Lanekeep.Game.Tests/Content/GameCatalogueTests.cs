/*
 * Builds the enemy templates of the carriers, the units that bring a group with them, and checks
 * that the group's members are dressed as enemies. It walks from the carrier to its SpawnerMob, to
 * the members and to their overlays, so it relies on the order of children in the templates.
 */
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Tests.Content;

public sealed class GameCatalogueTests
{
    [Fact]
    public void The_group_a_carrier_brings_in_wears_the_enemy_health_bar_and_mark()
    {
        BattleState.ResetClassWide();
        var catalogue = new GameCatalogue();
        var carriers = UnitDesigns.Enemy.Where(d => d.Group.Count > 0).ToList();
        // Without this, a unit list with no carriers would skip the loop and pass with nothing
        // checked.
        Assert.NotEmpty(carriers);

        foreach (var carrier in carriers)
        {
            var group = catalogue.Enemy(carrier.Name).GetChild(2).GetComponent<SpawnerMob>();
            Assert.NotNull(group);
            Assert.Equal(carrier.Group.Count, group.Mobs.Count);
            foreach (var member in group.Mobs)
            {
                var overlay = member.GetComponent<MobVisualEffects>()?._CanvasEffects;
                Assert.NotNull(overlay);
                var bar = overlay.GetChild(0);
                Assert.True(bar.GetComponent<SideColour>()?.Enemy, $"{carrier.Name}'s {member.Name} wears the player's bar colour");
                var mark = bar.GetChild(0).GetComponent<Image>();
                Assert.Equal("Ui/side_enemy", mark?.Sprite?.Asset);
            }
        }
    }
}
