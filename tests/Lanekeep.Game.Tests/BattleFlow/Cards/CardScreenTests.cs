/*
 * Drives the card screen through taps and checks what is stored, shown and animated. A tap on a
 * slot card stores the chosen slot under PreferenceKeys.Head; a tap on an owned unit card then
 * stores the unit's number for that slot and sends a copy flying there, and the slot takes on the
 * unit's picture a little later. Screen builds the world and opens the scene, with the preferences
 * filled beforehand through its callback. Time moves only when a test runs frames of 0.02 s, so
 * the timed checks can sit one frame apart around the expected moment.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.BattleFlow.Cards;

/// <summary>The card screen as the game builds it, on the virtual clock.</summary>
public class CardScreenTests
{
    private const int ElfThree = 13;

    private sealed class Screen
    {
        public readonly HeadlessHost Host;
        public CardScreenHandles Parts = null!;
        public readonly GameContent Content;

        /// <summary>
        /// The order matters: class-wide state left by earlier tests is cleared first, the scene
        /// must be registered before Open loads it, and the callback must fill the preferences
        /// ahead of that, since the cards show stored values as soon as the screen opens. The
        /// folder name is new for each Screen, so no level files are found there.
        /// </summary>
        public Screen(Action<IPreferenceStore>? before = null)
        {
            BattleFixture.ResetClassWide();
            UIPlayerCardsMobsList.isUpdate = false;
            Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
            World.Services.Set<IAnalytics>(new LocalAnalytics());
            Content = GameContent.Load(World.Log, Path.Combine(Path.GetTempPath(), "lanekeep-no-levels-" + Guid.NewGuid().ToString("N")));
            World.Scenes.Register("PlayerCards", s => Parts = CardScreenScene.Build(s, Content));
            before?.Invoke(World.Prefs);
            Open();
        }

        public World World => Host.World;

        public void Open()
        {
            World.Scenes.LoadNow("PlayerCards");
            Host.RunFrames(1);
        }

        /// <summary>
        /// Slots and units are numbered from 1 and the lists from 0, so unit 13 is read at index
        /// 12.
        /// </summary>
        public UIPlayerCardsMobsList Slot(int k) => Parts.SlotCards[k - 1];
        public UIPlayerCardsMobsList Unit(int n) => Parts.UnitCards[n - 1];
        public Entity Template(int n) => Content.Catalogue.MobsList._goodMobList[n - 1];
        public Sprite? Picture(int n) => UIPlayerParams.UnitPicture(Template(n));

        /// <summary>
        /// Presses the centre of the card's box through the UI rather than calling the card, so a
        /// button that is not interactable ignores it. The card must have a box, or reading Value
        /// throws.
        /// </summary>
        public void Tap(Component card) => World.Ui.Tap(World.Ui.BoxOf(card.Entity)!.Value.Center);

        /// <summary>Runs frames (of 0.02 s) until game time <paramref name="seconds"/>.</summary>
        public void To(double seconds) => Host.Advance(seconds - Host.Time);

        /// <summary>
        /// Flying copies are found as direct children of the root named Face, so renaming or
        /// reparenting them would make this count 0.
        /// </summary>
        public int FlyingCopies => Parts.Root.Children.Count(c => c.Name == "Face");
    }

    private static void Own(IPreferenceStore prefs, params (int Unit, float Level)[] units)
    {
        foreach (var (unit, level) in units) prefs.SetFloat(PreferenceKeys.UnitLevel(unit)!, level);
    }

    /// <summary>
    /// Units 1 to 4 come first at level 1, so a pair passed in for one of them is written later and
    /// wins.
    /// </summary>
    private static void OwnSlotsAnd(IPreferenceStore prefs, params (int Unit, float Level)[] units) =>
        Own(prefs, new[] { (1, 1f), (2, 1f), (3, 1f), (4, 1f) }.Concat(units).ToArray());

    [Fact]
    public void On_a_first_visit_the_slots_are_empty_and_a_unit_press_stores_nothing()
    {
        var s = new Screen(p => OwnSlotsAnd(p, (ElfThree, 1)));
        for (int k = 1; k <= 4; k++)
        {
            var slot = s.Slot(k);
            Assert.Equal(slot._nullHeadSprite, slot._playerHead!.Sprite);
            Assert.Equal(slot._nullHeadSprite, slot._playerHead.OverrideSprite);
            Assert.False(slot._cost!.Enabled);
        }

        s.Tap(s.Unit(ElfThree));
        s.Host.Advance(1);

        // No slot was chosen, so the press has nowhere to put the unit: the stored slots stay at 0
        // and no copy is made.
        for (int k = 1; k <= 4; k++) Assert.Equal(0, s.World.Prefs.GetInt(PreferenceKeys.Slot(k)));
        Assert.Null(s.Unit(ElfThree).animationObject);
        Assert.Equal(0, s.FlyingCopies);
    }

    [Fact]
    public void With_no_slot_chosen_a_unit_press_says_so_and_nothing_flies()
    {
        var s = new Screen(p => OwnSlotsAnd(p, (ElfThree, 1)));
        s.Tap(s.Unit(ElfThree));
        s.Host.RunFrames(1);
        double pressed = s.Host.Time;
        Assert.True(s.Parts.NoSlotHint.ActiveSelf);
        Assert.Equal(0, s.FlyingCopies);
        // The hint stays up for 1.5 s: still there a frame before, gone at that moment.
        s.To(pressed + 1.48);
        Assert.True(s.Parts.NoSlotHint.ActiveSelf);
        s.To(pressed + 1.5);
        Assert.False(s.Parts.NoSlotHint.ActiveSelf);
    }

    [Fact]
    public void Slot_2_then_unit_13_stores_it_outlines_the_slot_and_shows_the_picture_400_ms_later_with_template_stats()
    {
        var s = new Screen(p => OwnSlotsAnd(p, (ElfThree, 3)));
        var slot = s.Slot(2);
        var elf = s.Template(ElfThree).GetComponent<Lanekeep.Game.Battle.CreateMob>()!;

        s.Tap(slot);
        s.Host.RunFrames(2); // the press lands after the frame's fixed steps; the next step outlines
        Assert.Equal(2, s.World.Prefs.GetInt(PreferenceKeys.Head));
        Assert.True(slot.GetComponent<Outline>()!.Enabled);
        Assert.False(s.Slot(1).GetComponent<Outline>()!.Enabled);

        s.Tap(s.Unit(ElfThree));
        s.Host.RunFrames(1);
        // Read one frame after the tap, so the offsets below count from the end of the frame that
        // handled the press.
        double pressed = s.Host.Time;
        Assert.Equal(ElfThree, s.World.Prefs.GetInt(PreferenceKeys.Slot(2)));
        Assert.NotEqual(s.Picture(ElfThree), slot._playerHead!.Sprite);

        // The slot card hears of the press at the next fixed step, 0.02 s on, and changes its picture 400 ms after that.
        s.To(pressed + 0.40);
        Assert.NotEqual(s.Picture(ElfThree), slot._playerHead.Sprite);
        s.To(pressed + 0.42);
        Assert.Equal(s.Picture(ElfThree), slot._playerHead.Sprite);
        Assert.Equal(s.Picture(ElfThree), slot._playerHead.OverrideSprite);
        // The template's own stats: no bonus for Elf Three's level 3.
        Assert.Equal(("7", "7", "80", "16", "8"), (slot._cost!.Text, slot._timer!.Text, slot._heals!.Text, slot._attack!.Text, slot._speed!.Text));
        Assert.Equal((7, 80f, 16f), (elf._cost, elf._health, elf._attack));
        Assert.True(slot._cost.Enabled);
        Assert.False(UIPlayerCardsMobsList.isUpdate);
    }

    [Fact]
    public void Reopened_the_slot_shows_its_unit_at_once_with_the_bonus_of_the_slot_cards_own_unit()
    {
        // Slot card 2 stands for unit 2 (Human Two); at level 3 its bonus is 2: +20 health, +4 attack.
        var s = new Screen(p =>
        {
            OwnSlotsAnd(p, (ElfThree, 1));
            // Written after OwnSlotsAnd, so level 3 replaces the level 1 it gave unit 2.
            Own(p, (2, 3));
            p.SetInt(PreferenceKeys.Slot(2), ElfThree);
        });
        var slot = s.Slot(2);
        Assert.Equal(s.Picture(ElfThree), slot._playerHead!.Sprite);
        // 80 + 20 = 100 health and 16 + 4 = 20 attack, while the cost of 7 takes no bonus.
        Assert.Equal(("100", "20", "7"), (slot._heals!.Text, slot._attack!.Text, slot._cost!.Text));
    }

    [Fact]
    public void A_unit_not_owned_has_its_labels_filled_but_is_locked_and_cannot_be_pressed()
    {
        var s = new Screen(p => OwnSlotsAnd(p));
        var card = s.Unit(ElfThree);
        // The lock cover is found as the card's last child, so a child added after it would break
        // this lookup.
        var cover = card.Entity.GetChild(card.Entity.ChildCount - 1);
        Assert.True(cover.ActiveSelf);
        Assert.False(card.GetComponent<Button>()!.Interactable);
        Assert.Equal(("7", "80", "16"), (card._cost!.Text, card._heals!.Text, card._attack!.Text));

        // Chooses slot 1 directly, so that the press fails because the unit is locked and not for
        // want of a slot.
        s.World.Prefs.SetInt(PreferenceKeys.Head, 1);
        s.Tap(card);
        s.Host.Advance(1);
        Assert.Equal(0, s.World.Prefs.GetInt(PreferenceKeys.Slot(1)));
    }

    [Fact]
    public void Two_quick_presses_keep_the_second_both_copies_fly_to_the_slot_and_go()
    {
        var s = new Screen(p => OwnSlotsAnd(p, (ElfThree, 1), (5, 1)));
        s.Tap(s.Slot(3));
        s.Host.RunFrames(1);

        s.Tap(s.Unit(ElfThree));
        s.Host.RunFrames(1);
        double firstPressed = s.Host.Time;
        var first = s.Unit(ElfThree).animationObject!;
        // Comes one frame, 0.02 s, after the first press, so the second copy lands and goes one
        // frame later. Its number 5 overwrites 13 in slot 3.
        s.Tap(s.Unit(5));
        s.Host.RunFrames(1);
        var second = s.Unit(5).animationObject!;
        Assert.Equal(2, s.FlyingCopies);
        Assert.Equal(5, s.World.Prefs.GetInt(PreferenceKeys.Slot(3)));

        // Each copy flies to slot 3 in 0.5 s, its first frame's step included, and is gone at 0.5 s.
        var target = s.Slot(3).Entity.Position;
        s.To(firstPressed + 0.46);
        Assert.NotEqual(target, first.Position);
        s.To(firstPressed + 0.48);
        Assert.True(System.Numerics.Vector3.Distance(first.Position, target) < 1e-3f, $"{first.Position} is not on slot 3 at {target}");
        Assert.True(first.Exists);
        s.To(firstPressed + 0.50);
        Assert.False(first.Exists);
        Assert.True(System.Numerics.Vector3.Distance(second.Position, target) < 1e-3f, $"{second.Position} is not on slot 3 at {target}");
        Assert.True(second.Exists);
        s.To(firstPressed + 0.52);
        Assert.False(second.Exists);
        Assert.Equal(0, s.FlyingCopies);
        Assert.Equal(s.Picture(5), s.Slot(3)._playerHead!.Sprite);
    }

    [Fact]
    public void A_unit_put_in_a_slot_is_what_that_slots_battle_card_fields()
    {
        var s = new Screen(p => OwnSlotsAnd(p, (ElfThree, 1)));
        s.Tap(s.Slot(4));
        s.Host.RunFrames(1);
        s.Tap(s.Unit(ElfThree));
        s.Host.RunFrames(1);
        // UnitNumberOfSlot counts slots from 0, so 3 means slot 4. Slot 1 is not filled in this
        // test, and index 0 still gives unit 1.
        Assert.Equal(ElfThree, MobsSpawner.UnitNumberOfSlot(s.World, 3));
        Assert.Equal(1, MobsSpawner.UnitNumberOfSlot(s.World, 0));
    }
}
