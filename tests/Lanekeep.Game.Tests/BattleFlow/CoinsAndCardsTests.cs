using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.BattleFlow;

public class CoinsAndCardsTests
{
    private static int Coins(FlowWorld w) => w.World.Prefs.GetInt(PreferenceKeys.Coins);

    private static CoinsUpdate Income(FlowWorld w, int step = 1, float timer = 1)
    {
        var e = new Entity("Coins");
        var label = e.AddComponent(new TextLabel());
        var coins = e.AddComponent(new CoinsUpdate { CoinsOneStep = step, TimerStep = timer, textMesh = label });
        w.Root.AddChild(e);
        return coins;
    }

    /// <summary>A card laid out as battle cards are: frame, price, picture (icon), cover (ring of 8).</summary>
    private static UIPlayerParams Card(FlowWorld w, int number, int cost = 0, float timer = 0, int level = 0)
    {
        var card = new Entity("Card");
        var button = card.AddComponent(new Button());
        card.AddChild(new Entity("Frame"));
        var price = card.AddChild(new Entity("Price"));
        price.AddComponent(new TextLabel());
        var picture = card.AddChild(new Entity("Picture"));
        picture.AddComponent(new Image());
        picture.AddChild(new Entity("Icon")).AddComponent(new Image());
        var cover = card.AddChild(new Entity("Cover"));
        cover.AddComponent(new Image());
        var ring = cover.AddChild(new Entity("Ring"));
        for (int s = 0; s < 8; s++) ring.AddChild(new Entity("Segment" + s)).AddComponent(new Image());
        var p = card.AddComponent(new UIPlayerParams { _mobsList = w.Catalogue, playerMobNumber = number, Cost = cost, _timer = timer, level = level, CostObject = price });
        button.Bind(p, c => c.TimerUpdate());
        w.Root.AddChild(card);
        return p;
    }

    private static Button ButtonOf(UIPlayerParams p) => p.Entity.GetComponent<Button>()!;

    [Fact]
    public void Every_battle_opens_with_nine_coins_whatever_the_cards_charged_or_the_last_battle_left()
    {
        var w = new FlowWorld();
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 40);
        Card(w, 1);
        Card(w, 2);
        Income(w);
        Assert.Equal(40 - 1 - 2, Coins(w));
        w.Host.RunFrames(1);
        Assert.Equal(9 + 1, Coins(w));  // 9, then the first payment on the first fixed step
    }

    // One coin a second; frames and fixed steps of 0.02 s. The first payment falls on the first fixed
    // step (0.02 s); each run then waits its interval and the next fixed step pays again, so payments
    // fall at 0.02, 1.04, 2.06 ... s, and at tower level 3 (two coins, 1.5 s) at 1.04, 2.56, 4.08 ... s.
    [Theory]
    [InlineData(0, 1.00, 0)]    // until 1.02 s: the second payment is one fixed step away
    [InlineData(0, 1.02, 1)]    // until 1.04 s
    [InlineData(0, 10.0, 9)]    // 1.04 ... 9.20 s; the next would fall at 10.22 s
    [InlineData(2, 10.0, 9)]    // levels 1 and 2 pay as level 0
    [InlineData(3, 10.0, 12)]   // 1.04, 2.56, 4.08, 5.60, 7.12, 8.64 s, two coins each
    public void Income_pays_its_step_on_its_interval(int towerLevel, double seconds, int expectedGain)
    {
        var w = new FlowWorld();
        Income(w);
        w.Host.RunFrames(1);
        CreateMob._playerLevel = towerLevel;
        int start = Coins(w);
        w.Host.Advance(seconds);
        Assert.Equal(expectedGain, Coins(w) - start);
    }

    [Fact]
    public void Income_holds_while_paused_and_stops_for_good_at_the_end()
    {
        var w = new FlowWorld();
        Income(w);
        w.Host.Advance(0.5);                 // paid at 0.02 s; that run waits until 1.02 s
        EventList.PauseGame.Raise();
        int paused = Coins(w);
        w.Host.Advance(5);                   // the wait ends, the next run (1.04 s) holds, looking once a second
        Assert.Equal(paused, Coins(w));

        EventList.PauseGame.Raise();         // at 5.5 s
        w.Host.Advance(0.5);                 // the holding run looks again only at 6.04 s
        Assert.Equal(paused, Coins(w));
        w.Host.Advance(2.5);                 // and pays then, then at 7.06 and 8.08 s
        Assert.Equal(paused + 3, Coins(w));

        EventList.LoseEvent.Raise();
        int final = Coins(w);
        w.Host.Advance(5);                   // the run in its wait ends and no new one starts
        Assert.Equal(final, Coins(w));
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, 2)]    // slot 2 unassigned shows Human Two
    [InlineData(31, 2)]   // a stored number that is no unit: the slot's own unit, with one log line
    public void A_unit_card_takes_price_cooldown_picture_and_icon_from_its_slot(int stored, int unit)
    {
        var w = new FlowWorld();
        w.World.Prefs.SetInt(PreferenceKeys.Slot(2), stored);
        var card = Card(w, 2);
        Assert.Equal((unit, unit / 2f), (card.Cost, card._timer));
        Assert.Equal($"picture{unit}", card.Entity.GetChild(2).GetComponent<Image>()!.OverrideSprite!.Asset);
        Assert.Equal($"icon{unit}", card.Entity.GetChild(2).GetChild(0).GetComponent<Image>()!.OverrideSprite!.Asset);
        Assert.Equal($"{unit}", card.CostObject!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(stored == 31 ? 1 : 0, w.World.Log.Lines.Count(l => l.StartsWith("Slot2 holds 31")));
    }

    [Fact]
    public void A_four_second_cooldown_drops_a_segment_each_half_second_and_readies_the_card_at_three_and_a_half()
    {
        var w = new FlowWorld();
        var card = Card(w, 0, cost: 2, timer: 4);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 100);
        var ring = card.Entity.GetChild(3).GetChild(0);
        w.Host.Advance(0.9);
        Assert.Equal(new[] { false, false, true, true, true, true, true, true }, ring.Children.Select(c => c.ActiveSelf));
        w.Host.Advance(2.55);   // 3.45 s
        Assert.False(ButtonOf(card).Interactable);
        w.Host.Advance(0.1);    // 3.55 s
        Assert.True(ButtonOf(card).Interactable);
        Assert.False(card.Entity.GetChild(3).ActiveSelf);
    }

    [Fact]
    public void Coins_exactly_equal_to_the_price_ready_the_card_and_a_press_leaves_none()
    {
        var w = new FlowWorld();
        var card = Card(w, 0, cost: 5);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 5);
        w.Host.RunFrames(1);
        Assert.True(ButtonOf(card).Interactable);
        ButtonOf(card).Click();
        Assert.Equal(0, Coins(w));
        Assert.False(ButtonOf(card).Interactable);
        w.Host.RunFrames(1);
        Assert.False(ButtonOf(card).Interactable);
    }

    [Fact]
    public void A_card_needing_tower_level_two_waits_for_it()
    {
        var w = new FlowWorld();
        var card = Card(w, 0, cost: 1, level: 2);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 50);
        CreateMob._playerLevel = 1;
        w.Host.Advance(1);
        Assert.False(ButtonOf(card).Interactable);
        CreateMob._playerLevel = 2;
        w.Host.RunFrames(1);
        Assert.True(ButtonOf(card).Interactable);
    }

    [Fact]
    public void Pausing_mid_cooldown_freezes_it_and_blocks_every_card()
    {
        var w = new FlowWorld();
        var cooling = Card(w, 0, cost: 1, timer: 4);
        var ready = Card(w, 0, cost: 1);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 50);
        w.Host.Advance(1);
        float left = cooling._activeTimer;
        EventList.PauseGame.Raise();
        w.Host.Advance(2);
        Assert.Equal(left, cooling._activeTimer);
        Assert.False(ButtonOf(ready).Interactable);
        EventList.PauseGame.Raise();
        w.Host.Advance(0.5);
        Assert.True(cooling._activeTimer < left);
        Assert.True(ButtonOf(ready).Interactable);
    }

    [Fact]
    public void A_fixed_card_without_cooldown_is_limited_by_coins_alone()
    {
        var w = new FlowWorld();
        var card = Card(w, 0, cost: 3);
        Assert.Equal(0, card._activeTimer);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 2);
        w.Host.RunFrames(1);
        Assert.False(ButtonOf(card).Interactable);
        Assert.True(card.Entity.GetChild(3).ActiveSelf);
        w.World.Prefs.SetInt(PreferenceKeys.Coins, 3);
        w.Host.RunFrames(1);
        Assert.True(ButtonOf(card).Interactable);
    }
}
