/*
 * Opens the unit guide scene in a headless world and reads the text and colours of its cards, then
 * checks that a real battle fills the records the guide depends on. The guide tests go through
 * Open, which puts the seen unit names into a BattleRecords service before the scene loads. The
 * cards then show either full details or a shadow. The battle test skips the guide and reads
 * BattleRecords directly.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class UnitGuideTests
{
    /// <summary>
    /// Names passed in count as already met. The services are set before the scene loads, and one
    /// frame runs before the guide is returned.
    /// </summary>
    private static (HeadlessHost Host, UnitGuide Guide) Open(params string[] seen)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        var records = new BattleRecords();
        records.NoteSeen(seen);
        host.World.Services.Set(records);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(UnitGuideScene.Name);
        host.RunFrames(1);
        return (host, host.World.FindComponent<UnitGuide>()!);
    }

    [Fact]
    public void A_unit_met_shows_its_name_role_stats_and_price_and_one_not_met_shows_a_shadow()
    {
        // HumanTwo is the name of Player[1], and card i on page 0 shows Player[i], so card 1 is
        // met and card 0 is not.
        var (_, guide) = Open("HumanTwo");
        var archer = UnitDesigns.Player[1];
        var met = guide.Cards[1];
        Assert.Equal(archer.Title, met.Name!.Text);
        Assert.Equal("Human · Archer", met.Role!.Text);
        // Invariant formatting keeps the decimal sign independent of the machine's culture, and
        // StartsWith allows more text after the speed.
        Assert.StartsWith(FormattableString.Invariant($"ATK {archer.Attack} · HP {archer.Health}\nSPD {archer.Speed}"), met.Stats!.Text);
        Assert.Equal(FormattableString.Invariant($"Cost {archer.Cost} · Wait {archer.Cooldown} s"), met.Price!.Text);
        Assert.Equal(ColorRgba.White, met.Portrait!.Color);

        var unmet = guide.Cards[0];
        Assert.Equal("?", unmet.Name!.Text);
        Assert.Equal("Not met yet", unmet.Role!.Text);
        Assert.Equal(UnitGuide.Shadow, unmet.Portrait!.Color);
        Assert.Equal("", unmet.Stats!.Text);
    }

    [Fact]
    public void The_pages_hold_every_unit_of_both_sides_and_stop_at_their_ends()
    {
        var (_, guide) = Open(UnitDesigns.Enemy[^1].Name);
        int all = UnitDesigns.Player.Count + UnitDesigns.Enemy.Count;
        guide.Back();
        Assert.Equal(0, guide.Page);
        // Five steps from page 0 reach at most page 5, so this check needs PageCount to be 6 or
        // less.
        for (int i = 0; i < 5; i++) guide.Next();
        Assert.Equal(UnitGuide.PageCount - 1, guide.Page);
        int shown = guide.Cards.Count(c => c.Root.ActiveSelf);
        // The last page holds what the full pages before it leave over; enemies follow players, so
        // its last visible card is the last enemy.
        Assert.Equal(all - UnitGuide.PerPage * guide.Page, shown);
        Assert.Equal(UnitDesigns.Enemy[^1].Title, guide.Cards[shown - 1].Name!.Text);
        Assert.Equal("Comes in waves", guide.Cards[shown - 1].Price!.Text);
        Assert.Equal($"1 of {all} units met", guide.CountLabel!.Text);
    }

    [Fact]
    public void A_battle_notes_the_units_it_met_on_both_sides()
    {
        var b = new BattleFlow.Hud.LevelWorld(setUp: w => w.Services.Set(new BattleRecords()));
        b.Host.Advance(6);
        b.Press(Key.D1);
        b.Host.Advance(10);
        // Leaving the battle first means that names noted as late as its unloading still count.
        b.World.Scenes.LoadNow(GameScenes.MainMenu);
        var records = b.World.Services.Get<BattleRecords>()!;
        Assert.True(records.HasSeen(UnitDesigns.Player[0].Name));
        Assert.Contains(records.Seen, u => u.StartsWith("Evil", StringComparison.Ordinal));
    }
}
