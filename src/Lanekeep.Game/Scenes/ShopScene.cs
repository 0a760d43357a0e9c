using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;
using Lanekeep.Game.SoundRecipes;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>What the shop scene is made of, for the tour and for tests.</summary>
public sealed class ShopHandles
{
    public Entity Ui = null!;
    public GeneralСapital Wallet = null!;
    public PriceItems[] Prices = new PriceItems[4];
    public ControllerPrice[] Controllers = new ControllerPrice[4];
    public ShowPurchase[] Panels = new ShowPurchase[4];
    public LevelUpItems Levels = null!;
    public AllObjectsWithOutline Outlines = null!;
    public SaveAndLoadPrefs Saver = null!;
    public MainPurchase Tabs = null!;
    public Button[] TabButtons = new Button[4];
    public Entity[] Lists = new Entity[4];
    public ConfirmPurchase Notice = null!;
    public PurchaseFeedback Feedback = null!;
    public UIRaceSelection[] RaceButtons = new UIRaceSelection[4];
    public Button ArmyButton = null!;
    public Button ArmyOverviewClose = null!;
    public Button TipButton = null!;
    public Button BackButton = null!;

    /// <summary>The card of a unit: its list's content entry, the hand mark at child 5 and the purchase button at child 6.</summary>
    public Entity Card(ShopSlot slot) => Lists[slot.Race].GetChild(0).GetChild(0).GetChild(slot.Slot);

    public Button PurchaseButton(ShopSlot slot) => Card(slot).GetChild(ShopScene.PurchaseChild).GetComponent<Button>()!;
}

/// <summary>
/// The shop: a tab per race over that race's list of five unit cards, the wallet, the notice for too
/// few diamonds, the army overview, an upgrade tip and the way back to the menu. Each race list is a
/// scroll view whose child 0's child 0 holds the cards; in a card, child 5 marks where a pointing hand
/// goes and child 6 is the purchase button. A purchase button runs the payment step (bound here)
/// before the level step its shop panel adds at run time.
/// </summary>
public static class ShopScene
{
    public const int HandMarkChild = 5, PurchaseChild = 6;
    public static readonly string[] RaceNames = { "Humans", "Dwarves", "Elves", "Orcs" };

    private static readonly Vector2 CardSize = new(224, 380);
    private const float CardSpacing = 242;
    private const float ListY = -60;

    // The level-up popups start at the card's level line and rise to 10 above their price list.
    private const float LevelLineY = -62;
    private const float PopupRise = 150;

    public static ShopHandles Build(Scene scene)
    {
        var parts = new ShopHandles();
        MakeClickSounds(scene);
        Backdrop.Build(scene, "meadow");
        var ui = Canvas(scene, "Shop", 10);
        parts.Ui = ui;
        var nav = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());

        BuildTopBar(ui, nav, parts);
        var tabs = BuildTabs(ui, parts);

        // The price lists sit where their popups end: a list's own height plus 10.
        var pricesRoot = Node(ui, "Prices", new Vector2(0.5f, 0.5f), new Vector2(0, ListY + LevelLineY + PopupRise - 10), Vector2.Zero);
        parts.Prices[ShopSlots.Human] = pricesRoot.AddChild(new Entity("PricesHuman")).AddComponent(new PriceItemsHumans());
        parts.Prices[ShopSlots.Dwarf] = pricesRoot.AddChild(new Entity("PricesDwarf")).AddComponent(new PriceItemsDwarfs());
        parts.Prices[ShopSlots.Elf] = pricesRoot.AddChild(new Entity("PricesElf")).AddComponent(new PriceItemsElfs());
        parts.Prices[ShopSlots.Orc] = pricesRoot.AddChild(new Entity("PricesOrc")).AddComponent(new PriceItemsOrcs());

        var logic = scene.Add(new Entity("ShopLogic"));
        parts.Controllers[ShopSlots.Human] = logic.AddComponent(new ControllerPriceHuman());
        parts.Controllers[ShopSlots.Dwarf] = logic.AddComponent(new ControllerPriceDwarf());
        parts.Controllers[ShopSlots.Elf] = logic.AddComponent(new ControllerPriceElf());
        parts.Controllers[ShopSlots.Orc] = logic.AddComponent(new ControllerPriceOrc());
        parts.Levels = logic.AddComponent(new LevelUpItems());
        parts.Outlines = logic.AddComponent(new AllObjectsWithOutline());

        var details = Fill(ui, "Details");
        for (int race = 0; race < 4; race++)
        {
            var list = BuildList(ui, race);
            parts.Lists[race] = list;
            parts.Panels[race] = race switch
            {
                ShopSlots.Human => list.Parent!.AddComponent(new ShowPurchaseHuman { _scrollView_Human = list, _clickHumanFive = ShopMarks.Purchase }),
                ShopSlots.Dwarf => list.Parent!.AddComponent(new ShowPurchaseDwarf { _scrollView_Dwarf = list, _clickDwarfOne = ShopMarks.Purchase, _clickDwarfTwo = ShopMarks.Purchase, _clickDwarfThree = ShopMarks.Purchase, _clickDwarfFour = ShopMarks.Purchase, _clickDwarfFive = ShopMarks.Purchase }),
                ShopSlots.Elf => list.Parent!.AddComponent(new ShowPurchaseElf { _scrollView_Elf = list, _clickElfOne = ShopMarks.Purchase, _clickElfTwo = ShopMarks.Purchase, _clickElfThree = ShopMarks.Purchase, _clickElfFour = ShopMarks.Purchase, _clickElfFive = ShopMarks.Purchase }),
                _ => list.Parent!.AddComponent(new ShowPurchaseOrc { _scrollView_Orc = list, _clickOrcOne = ShopMarks.Purchase, _clickOrcTwo = ShopMarks.Purchase, _clickOrcThree = ShopMarks.Purchase, _clickOrcFour = ShopMarks.Purchase, _clickOrcFive = ShopMarks.Purchase }),
            };
            foreach (var slot in ShopSlots.OfRace(race))
                ShopCards.Build(list.GetChild(0).GetChild(0), details, slot, UnitDesigns.Player[slot.UnitNumber - 1], CardX(slot.Slot), parts);
        }

        var noticeLine = ShopPanels.BuildNotice(ui, nav, parts);
        ShopPanels.BuildArmy(ui, parts);
        parts.TipButton = ShopPanels.BuildTip(ui);

        // After the lists: the tabs raise the Human tab at activation, and the lists must be there to open.
        parts.Tabs = logic.AddChild(new Entity("Tabs")).AddComponent(new MainPurchase
        {
            _purshMainDwarf = parts.TabButtons[ShopSlots.Dwarf],
            _purshMainElf = parts.TabButtons[ShopSlots.Elf],
            _purshMainOrc = parts.TabButtons[ShopSlots.Orc],
            _purshMainHuman = parts.TabButtons[ShopSlots.Human],
            _scrollViewDwarf = parts.Lists[ShopSlots.Dwarf],
            _scrollViewElf = parts.Lists[ShopSlots.Elf],
            _scrollViewOrc = parts.Lists[ShopSlots.Orc],
            _scrollViewHuman = parts.Lists[ShopSlots.Human],
            _imageDwarfStroke = tabs[ShopSlots.Dwarf],
            _imageElfStroke = tabs[ShopSlots.Elf],
            _imageHumanStroke = tabs[ShopSlots.Human],
            _imageOrcStroke = tabs[ShopSlots.Orc],
        });
        // The tabs' own clicks are heard only from here on, so opening the shop makes no click.
        var tabSounds = scene.Add(new Entity("TabClickSounds"));
        tabSounds.AddComponent(new AudioSource { Volume = 0.8f });
        foreach (var tab in parts.TabButtons) AddClickSound(tabSounds, tab);

        parts.Saver = logic.AddChild(new Entity("Saver")).AddComponent(new SaveAndLoadPrefs());
        var sounds = scene.Add(new Entity("ShopSounds"));
        var source = sounds.AddComponent(new AudioSource { Volume = 0.9f });
        parts.Feedback = sounds.AddComponent(new PurchaseFeedback
        {
            Notice = parts.Notice,
            NoticeLine = noticeLine,
            PurchaseSound = sounds.AddComponent(new OneShotSound { _audioSource = source, _clip = Clips.Purchase }),
            RefusedSound = sounds.AddComponent(new OneShotSound { _audioSource = source, _clip = Clips.Denied }),
        });
        foreach (var slot in ShopSlots.All)
            parts.Feedback.Entries.Add(new PurchaseFeedback.Entry(parts.PurchaseButton(slot), parts.Controllers[slot.Race], parts.Prices[slot.Race], slot.Slot, UnitDesigns.Player[slot.UnitNumber - 1].Title));

        ShopPanels.BuildKeeper(scene);
        var music = scene.Add(new Entity("Music"));
        music.AddComponent(new AudioSource { Clip = Clips.Music, Loop = true, PlayOnActivation = true, Volume = 0.35f });
        ShopGuide.Attach(scene, parts);
        return parts;
    }

    private static float CardX(int slot) => (slot - 2) * CardSpacing;

    private static void BuildTopBar(Entity ui, ButtonManager nav, ShopHandles parts)
    {
        parts.BackButton = Button(ui, "Back", "Menu", new Vector2(0, 1), new Vector2(110, -48), new Vector2(180, 66), 30);
        parts.BackButton.Bind(nav, g => g.LoadLevel(GameScenes.MainMenu));
        Text(ui, "Title", "Shop", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(400, 70), 56, Gold);

        var wallet = Node(ui, "Wallet", new Vector2(1, 1), new Vector2(-130, -48), new Vector2(220, 64));
        Picture(wallet, "Ui/panel", fill: ImageFill.Sliced);
        var icon = Node(wallet, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 44));
        Picture(icon, "Ui/diamond", aspect: true);
        var amount = Text(wallet, "Amount", "0", new Vector2(0, 0.5f), new Vector2(135, 0), new Vector2(140, 50), 36, Ink, TextAlign.Left);
        amount.GetComponent<TextLabel>()!.Shadow = false;
        parts.Wallet = wallet.AddComponent(new GeneralСapital { _allDiamondText = amount.GetComponent<TextLabel>(), _allDiamond = 0 });

        parts.ArmyButton = Button(ui, "Army", "My army", new Vector2(1, 1), new Vector2(-360, -48), new Vector2(190, 64), 28);
    }

    /// <summary>The four race tabs; returns each tab's selection frame. A tab carries its outline, child 0 the frame.</summary>
    private static Entity[] BuildTabs(Entity ui, ShopHandles parts)
    {
        var frames = new Entity[4];
        for (int race = 0; race < 4; race++)
        {
            // No click sound yet: the tabs get theirs after the tabs component (see Build).
            var face = Node(ui, "Tab" + PreferenceKeys.RaceWords[race], new Vector2(0.5f, 1), new Vector2((race - 1.5f) * 236, -140), new Vector2(220, 70));
            Picture(face, "Ui/button", blocks: true, fill: ImageFill.Sliced);
            var tab = face.AddComponent(new Button());
            tab.Entity.AddComponent(new Outline { Color = Gold, Distance = 4, Enabled = false });
            var frame = Fill(tab.Entity, "Stroke", -5);
            Picture(frame, "Ui/glow_frame", fill: ImageFill.Sliced);
            frame.SetActive(false);
            var head = Node(tab.Entity, "Icon", new Vector2(0, 0.5f), new Vector2(42, 2), new Vector2(50, 50));
            Picture(head, $"Units/{PreferenceKeys.RaceWords[race]}/head", aspect: true);
            var caption = Text(tab.Entity, "Caption", RaceNames[race], new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(150, 50), 30, Ink);
            caption.GetComponent<TextLabel>()!.Shadow = false;
            parts.TabButtons[race] = tab;
            frames[race] = frame;
            ShopPanels.AddTabNoticeAndGate(tab, race);
        }
        return frames;
    }

    /// <summary>A race's list: the scroll view, child 0 its viewport, that one's child 0 the content with the cards.</summary>
    private static Entity BuildList(Entity ui, int race)
    {
        var root = Fill(ui, "Race" + PreferenceKeys.RaceWords[race]);
        var list = Node(root, "ScrollView" + PreferenceKeys.RaceWords[race], new Vector2(0.5f, 0.5f), new Vector2(0, ListY), new Vector2(CardSpacing * 5, CardSize.Y + 20));
        var viewport = Fill(list, "Viewport");
        Fill(viewport, "Content");
        list.SetActive(false);
        return list;
    }

    internal static Vector2 CardSizeOf => CardSize;
    internal static float LevelLine => LevelLineY;
}
