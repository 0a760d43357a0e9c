/*
 * Builds the parts of the shop that surround the unit cards and wires their buttons.
 * ShopScene.Build calls these methods in its own order: the tab gates while the tabs are made, the
 * notice, army overview and tip once the cards exist, and the shopkeeper near the end. The notice
 * and the army overview are built complete but inactive, and showing or closing them later only
 * switches entities on and off. Results reach the rest of the shop through ShopHandles or as
 * return values, and BuildArmy needs parts.ArmyButton to be set beforehand.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>The shop's smaller pieces: the too-few-diamonds notice, the army overview, the upgrade tip, the tab notices and gates, the shopkeeper.</summary>
public static class ShopPanels
{
    /// <summary>Above the tutorial's canvases (the guide and its caption).</summary>
    public const int NoticeCanvasOrder = GuideBuild.CanvasOrder + 5;

    /// <summary>The notice shown when a purchase is refused; returns the line that names price and balance.</summary>
    public static TextLabel BuildNotice(Entity ui, ButtonManager nav, ShopHandles parts)
    {
        // On a canvas of its own above a lesson's dimmer and caption, so it can always be read and closed.
        var top = Canvas(ui.Scene!, "Notices", NoticeCanvasOrder);
        var holder = DimmedPanel(top, "NotEnoughDiamonds", new Vector2(680, 340), out var panel);
        var title = Text(panel, "Title", "Not enough diamonds", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(600, 60), 44, Ink);
        title.GetComponent<TextLabel>()!.Shadow = false;
        // Starts empty and is returned, because the wording depends on the refused purchase;
        // ShopScene passes the label to PurchaseFeedback as its NoticeLine.
        var line = Text(panel, "Line", "", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(620, 70), 26, Ink);
        line.GetComponent<TextLabel>()!.Shadow = false;
        var hint = Text(panel, "Hint", "Every battle you win pays diamonds: 50 the first time, 30 for a replay.", new Vector2(0.5f, 0.5f), new Vector2(0, -34), new Vector2(580, 60), 22, new ColorRgba(0.45f, 0.22f, 0.08f));
        hint.GetComponent<TextLabel>()!.Shadow = false;
        var toBattle = Button(panel, "ToBattle", "To battle", new Vector2(0.5f, 0), new Vector2(-120, 62), new Vector2(210, 66), 30);
        toBattle.Bind(nav, g => g.LoadLevel(GameScenes.LevelMap));
        // No action is bound to this button here; it goes to ConfirmPurchase below together with
        // the panel it belongs to.
        var close = Button(panel, "Close", "Close", new Vector2(0.5f, 0), new Vector2(120, 62), new Vector2(210, 66), 30);
        holder.SetActive(false);

        // The component sits on ui and not on the holder, so it stays active while the notice is
        // hidden. ShopScene reads parts.Notice when it creates PurchaseFeedback, so this method
        // has to run before that.
        parts.Notice = ui.AddComponent(new ConfirmPurchase { _panelConfirm = holder, _buttonConfirm = toBattle, _buttonCansel = close });
        return line.GetComponent<TextLabel>()!;
    }

    /// <summary>Red notices on the Dwarf, Elf and Orc tabs; the Elf and Orc tabs also stay blocked until their level is won.</summary>
    public static void AddTabNoticeAndGate(Button tab, int race)
    {
        // The Human tab gets neither notice nor gate. Dwarf gets the notice alone, leaving at the
        // second return below, and Elf and Orc get both.
        if (race == ShopSlots.Human) return;
        // One level number serves two purposes: the notice's reader receives it, and for Elf and
        // Orc the gate and its "after level" note use it too, so these cannot drift apart.
        int level = race switch { ShopSlots.Dwarf => ShopMarks.FirstLevel, ShopSlots.Elf => ShopMarks.ElfTabLevel, _ => ShopMarks.OrcTabLevel };
        var notice = Node(tab.Entity, "RedNotice", new Vector2(1, 1), new Vector2(-8, -8), new Vector2(34, 34));
        // Only the image is disabled and the entity stays active, because the reader component is
        // added to this same entity.
        Picture(notice, "Ui/notice", aspect: true).Enabled = false;
        EnabledRedNoticeMainRace reader = race switch
        {
            ShopSlots.Dwarf => new EnabledRedNoticeMainRaceDwarf(),
            ShopSlots.Elf => new EnabledRedNoticeMainRaceElf(),
            _ => new EnabledRedNoticeMainRaceOrc(),
        };
        // The fields are filled before AddComponent, so the reader has its entity, level and mark
        // from the moment it joins the scene.
        reader._imageRedNotice = notice;
        reader._levelIndexComplete = level;
        // ShopScene gives the purchase panels this same mark for their clicks; the two places have
        // to keep using one value.
        reader._indexbuttonClickInShop = ShopMarks.Purchase;
        notice.AddComponent(reader);
        if (race == ShopSlots.Dwarf) return;

        // Added after the tab's icon and caption and filling the whole tab, with blocks set so
        // that it covers the button as well as dimming it.
        var cover = Fill(tab.Entity, "Block");
        Picture(cover, "Ui/card_cover", new ColorRgba(0.1f, 0.08f, 0.06f, 0.7f), blocks: true);
        var lockIcon = Node(cover, "Lock", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(40, 40));
        Picture(lockIcon, "Ui/lock", aspect: true);
        Text(cover, "Note", $"after level {level}", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(150, 40), 22, Cream);
        // Placed on the tab and not on the cover, so hiding the cover does not switch off the
        // component that controls it.
        tab.Entity.AddComponent(new ShopButtonsActivated { _levelIndex = level, _buttonClick = tab, _BlockButton = cover });
    }

    /// <summary>
    /// The army overview: a race button per race, locked until the player owns one of its units; a race
    /// shows its five units with their levels and battle figures.
    /// </summary>
    public static void BuildArmy(Entity ui, ShopHandles parts)
    {
        // The panel has two views in one space: the row of races, and one race's sheet with the
        // back button. Back and Close share the job of returning to the first view.
        var holder = DimmedPanel(ui, "ArmyOverview", new Vector2(1000, 500), out var panel);
        var title = Text(panel, "Title", "My army", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(600, 60), 46, Ink);
        title.GetComponent<TextLabel>()!.Shadow = false;
        var row = Node(panel, "Races", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(920, 200));
        Text(row, "Hint", "Pick a race to see its units.", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(600, 36), 24, Ink).GetComponent<TextLabel>()!.Shadow = false;
        // Hidden at the start because the race row is the first view; each race's UIRaceSelection
        // receives this entity along with its sheet.
        var back = Button(panel, "BackToRaces", "Races", new Vector2(0, 0), new Vector2(150, 62), new Vector2(190, 64), 28);
        back.Entity.SetActive(false);
        var close = Button(panel, "Close", "Close", new Vector2(1, 0), new Vector2(-150, 62), new Vector2(190, 64), 28);
        parts.ArmyOverviewClose = close;

        var sheets = new Entity[4];
        // The index has to mean the same race in RaceWords, RaceNames, RaceButtons and the
        // UIRaceSelection.Race enum it is cast to; reordering one of them would pair a button with
        // another race's sheet.
        for (int race = 0; race < 4; race++)
        {
            sheets[race] = BuildSheet(panel, race);
            // Subtracting 1.5 centres four buttons: x is -330, -110, 110 and 330, and the 190
            // width leaves gaps of 30.
            var raceButton = Button(row, "Race" + PreferenceKeys.RaceWords[race], "", new Vector2(0.5f, 0.5f), new Vector2((race - 1.5f) * 220, 16), new Vector2(190, 150));
            var face = Node(raceButton.Entity, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(90, 90));
            Picture(face, $"Units/{PreferenceKeys.RaceWords[race]}/head", aspect: true);
            Text(face, "Name", ShopScene.RaceNames[race], new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(170, 34), 26, Ink).GetComponent<TextLabel>()!.Shadow = false;
            var lockPicture = Node(raceButton.Entity, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(70, 70));
            Picture(lockPicture, "Ui/lock", aspect: true).Enabled = false;
            var selection = raceButton.Entity.AddComponent(new UIRaceSelection { _race = (UIRaceSelection.Race)race, _activeButtoms = new[] { sheets[race] }, _back = back.Entity });
            raceButton.Bind(selection, s => s.Active());
            parts.RaceButtons[race] = selection;
        }
        // Hides all four sheets instead of remembering which is open; for those already hidden
        // this changes nothing.
        back.Bind(() =>
        {
            foreach (var sheet in sheets) sheet.SetActive(false);
            row.SetActive(true);
            back.Entity.SetActive(false);
        });
        // Resets to the race row before hiding the holder. The army button only shows the holder
        // again, so without this reset the overview would reopen on the sheet last viewed.
        close.Bind(() =>
        {
            foreach (var sheet in sheets) sheet.SetActive(false);
            row.SetActive(true);
            back.Entity.SetActive(false);
            holder.SetActive(false);
        });
        parts.ArmyButton.Bind(() => holder.SetActive(true));
        holder.SetActive(false);
    }

    /// <summary>
    /// Makes one race's sheet, an entry per slot, and returns it hidden; BuildArmy hands it to that
    /// race's button for showing.
    /// </summary>
    private static Entity BuildSheet(Entity panel, int race)
    {
        var sheet = Node(panel, "Sheet" + PreferenceKeys.RaceWords[race], new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(920, 280));
        foreach (var slot in ShopSlots.OfRace(race))
        {
            // UnitNumber counts from 1 and the design array from 0, hence the subtraction.
            var d = UnitDesigns.Player[slot.UnitNumber - 1];
            // Slot 2 is the middle: x runs from -360 to 360 in steps of 180, leaving 10 between
            // entries 170 wide.
            var entry = Node(sheet, d.Name, new Vector2(0.5f, 0.5f), new Vector2((slot.Slot - 2) * 180, 0), new Vector2(170, 260));
            Picture(entry, "Ui/card_frame");
            var head = Node(entry, "Head", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(96, 96));
            Picture(head, $"Units/{d.Race}/head", aspect: true);
            Text(entry, "Name", d.Title, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(160, 30), 22, Ink).GetComponent<TextLabel>()!.Shadow = false;
            var level = Text(entry, "Level", "", new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(160, 30), 22, new ColorRgba(0.45f, 0.22f, 0.08f));
            level.GetComponent<TextLabel>()!.Shadow = false;
            var figures = Text(entry, "Figures", "", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(160, 30), 20, Cream);
            // The level and figures labels are created empty and passed on with the base values,
            // since what they show depends on the player's progress and not on the design alone.
            entry.AddComponent(new ArmyEntry { Slot = slot, BaseAttack = d.Attack, BaseHealth = d.Health, Level = level.GetComponent<TextLabel>(), Figures = figures.GetComponent<TextLabel>() });
        }
        sheet.SetActive(false);
        return sheet;
    }

    /// <summary>A tip that slides up into view from under the screen edge when asked for.</summary>
    public static Button BuildTip(Entity ui)
    {
        // Anchored to the bottom edge and set 126 below it, more than its own height of 104, so
        // the tip starts out of view while still active.
        var tip = Node(ui, "UpgradeTip", new Vector2(0.5f, 0), new Vector2(40, -126), new Vector2(820, 104));
        Picture(tip, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        // The text is composed once, from the balance in force as the shop is built.
        var text = Text(tip, "Text", UpgradeTipLine(GameBalance.Current),
            new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(680, 90), 20, Ink);
        text.GetComponent<TextLabel>()!.Shadow = false;
        var hide = Button(tip, "Hide", "OK", new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(90, 56), 26);
        var slide = tip.AddComponent(new RotatePanel());
        var ask = Button(ui, "HowItWorks", "?", new Vector2(1, 1), new Vector2(-500, -48), new Vector2(66, 64), 36);
        // One click does two things: it starts the slide and removes the question mark. Hiding the
        // tip does not bring that button back.
        ask.Bind(slide, s => s.Rotated());
        ask.Bind(() => ask.Entity.SetActive(false));
        hide.Bind(() => tip.SetActive(false));
        // The asking button is returned, not the tip, and ShopScene keeps it as TipButton.
        return ask;
    }

    /// <summary>The upgrade tip's text, with the numbers of the balance file.</summary>
    public static string UpgradeTipLine(BalanceSheet balance)
    {
        float m = balance.PriceMultiplier;
        // Picks the words that end "each costs …". The three named values are exact in a float, so
        // comparing for equality works: 1.5 reads "half as much again", while 1.25 matches none
        // and is given as a number.
        string raise = m switch
        {
            1f => "the same as the one before",
            1.5f => "half as much again as the one before",
            2f => "twice as much as the one before",
            _ => ShopText.Number(m) + " times as much as the one before",
        };
        return $"Unlocking a unit costs {ShopText.Number(balance.UnlockPrice)} diamonds and puts it on your card screen. " +
            $"Every upgrade adds {ShopText.Number(balance.UpgradeAttack)} attack and {ShopText.Number(balance.UpgradeHealth)} health in battle; each costs {raise}.";
    }

    /// <summary>The shopkeeper, standing in the grass under the cards, cheering as the shop opens.</summary>
    public static void BuildKeeper(Scene scene)
    {
        // Added to the scene itself and not to a canvas, so this position is in the scene's own
        // units, unlike the panel offsets above.
        var keeper = scene.Add(new Entity("Shopkeeper") { LocalPosition = new Vector3(-9.0f, -4.45f, 0) });
        keeper.AddComponent(new RigRenderer { Rig = RigLibrary.Get("Dwarf", Weapon.TwoHanded), Scale = 0.9f, Order = 10 });
        keeper.AddComponent(new Animator());
        // Comes after the rig and the animator, so both are already on the entity when this
        // component is added.
        keeper.AddComponent(new UIShopBay());
    }
}
