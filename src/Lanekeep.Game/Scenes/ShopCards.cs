/*
 * Builds one unit's shop card and its detail panel, then connects both to the shop's shared
 * components. ShopScene.Build calls Build once per slot, after the price lists, controllers, level
 * and outline components and the race's purchase panel have been stored in ShopHandles, because
 * Build looks them up there by race. The visible tree is made first, and its labels and entities
 * are then handed to the components that work on them. BuildDetail makes the larger panel, and the
 * portrait and the close button switch between that panel and the card list.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Shop;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// One unit card of the shop and its detail panel. The card's children:
///   0 the frame, 1 the portrait (a button that opens the detail panel; child 0 the class icon),
///   2 the name, 3 attack and health, 4 the level, 5 the hand mark, 6 the purchase button,
///   7 the lock (shade and lock over the portrait, and the card's highlight outline),
///   8 the level-up popup holder (children 0 and 1 the two popups).
/// </summary>
public static class ShopCards
{
    /// <summary>
    /// The card's place among content's children must equal slot.Slot, since ShopHandles.Card finds
    /// it with GetChild(slot.Slot); build a race's cards in slot order and put nothing else into
    /// content. The x comes from CardX: slot 0 gives -484, slot 2 gives 0 and slot 4 gives 484.
    /// </summary>
    public static void Build(Entity content, Entity details, ShopSlot slot, UnitDesign design, float x, ShopHandles parts)
    {
        var size = ShopScene.CardSizeOf;
        var card = Node(content, design.Name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), size);

        // From here to the popups, the order of creation decides each child's index. Inserting a
        // node before the purchase button would make PurchaseButton(slot) fetch the wrong child.
        var frame = Fill(card, "Frame");
        Picture(frame, "Ui/panel", blocks: true, fill: ImageFill.Sliced);

        var portrait = Node(card, "Portrait", new Vector2(0.5f, 0.5f), new Vector2(0, 66), new Vector2(132, 132));
        Picture(portrait, $"Units/{design.Race}/head", blocks: true, aspect: true);
        var info = portrait.AddComponent(new Button());
        var classIcon = Node(portrait, "ClassIcon", new Vector2(0, 1), new Vector2(2, -6), new Vector2(40, 40));
        Picture(classIcon, design.ClassIcon, aspect: true);
        WithClickSound(info);

        var name = Text(card, "Name", design.Title, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 36), 28, Ink);
        name.GetComponent<TextLabel>()!.Shadow = false;

        var stats = Node(card, "Stats", new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(200, 34));
        // Stat shifts its icon by -26 and its number by +16, so attack lands at -78 and -36,
        // health at 20 and 62.
        var attack = Stat(stats, "Attack", "Ui/sword", -52);
        var health = Stat(stats, "Health", "Ui/heart", 46);

        var level = Node(card, "Level", new Vector2(0.5f, 0.5f), new Vector2(0, ShopScene.LevelLine), new Vector2(200, 34));
        var levelCaption = Text(level, "Caption", "Level", new Vector2(0.5f, 0.5f), new Vector2(-36, 0), new Vector2(100, 34), 24, Ink, TextAlign.Right);
        levelCaption.GetComponent<TextLabel>()!.Shadow = false;
        var levelNumber = Text(level, "Number", "0", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(60, 34), 30, Gold, TextAlign.Left);

        // An empty node with no picture: only its position counts. At y -134 it lies almost on the
        // purchase button's -136, so a hand sent to it points at that button.
        Node(card, "HandMark", new Vector2(0.5f, 0.5f), new Vector2(0, -134), new Vector2(8, 8));

        // The button's own caption is empty because the wording, the diamond and the price are
        // separate children, which lets the components below receive the caption and price labels
        // individually.
        var buy = Button(card, "Purchase", "", new Vector2(0.5f, 0.5f), new Vector2(0, -136), new Vector2(200, 66));
        var buyCaption = Text(buy.Entity, "Caption", UnitCardStats.UnlockCaption, new Vector2(0, 0.5f), new Vector2(60, 1), new Vector2(104, 40), 22, Ink);
        buyCaption.GetComponent<TextLabel>()!.Shadow = false;
        var diamond = Node(buy.Entity, "Diamond", new Vector2(1, 0.5f), new Vector2(-76, 0), new Vector2(28, 28));
        Picture(diamond, "Ui/diamond", aspect: true);
        var price = Text(buy.Entity, "Price", "100", new Vector2(1, 0.5f), new Vector2(-34, 1), new Vector2(58, 40), 28, Ink, TextAlign.Center);
        price.GetComponent<TextLabel>()!.Shadow = false;

        // Everything that marks the card as locked hangs under this one entity, so switching it
        // off clears shade, lock and outline together. It is given both to the price list and to
        // UnitCardStats.
        var lockOverlay = Fill(card, "Lock");
        // Shares the portrait's centre at y 66 and is 144 wide against 132, so it reaches 6 past
        // the portrait on each side.
        var shade = Node(lockOverlay, "Shade", new Vector2(0.5f, 0.5f), new Vector2(0, 66), new Vector2(144, 144));
        Picture(shade, "Ui/card_cover", new ColorRgba(0.08f, 0.06f, 0.05f, 0.55f));
        var lockIcon = Node(lockOverlay, "LockIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(66, 66));
        Picture(lockIcon, "Ui/lock", aspect: true);
        var glow = Fill(lockOverlay, "Outline", -9);
        Picture(glow, "Ui/glow_frame", fill: ImageFill.Sliced);

        // The holder stays active and only its two children start hidden. It sits on the same line
        // as the level number, and the anchors 0.2 and 0.64 of its 200 width put the popups at 40
        // and 128 from its left edge.
        var popups = Node(card, "LevelUp", new Vector2(0.5f, 0.5f), new Vector2(0, ShopScene.LevelLine), new Vector2(200, 40));
        var plusOne = Node(popups, "PlusOne", new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Picture(plusOne, "Ui/levelup_icon", aspect: true);
        Text(plusOne, "Text", "+1", new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(64, 40), 30, Cream);
        var levelUp = Node(popups, "LevelUpText", new Vector2(0.64f, 0.5f), Vector2.Zero, new Vector2(140, 42));
        Picture(levelUp, "Ui/card_cover", new ColorRgba(0.16f, 0.1f, 0.05f, 0.85f));
        Text(levelUp, "Text", "Level up!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 42), 26, Gold);
        plusOne.SetActive(false);
        levelUp.SetActive(false);

        // Scene data of the slot in the shop's components.
        int n = slot.UnitNumber;
        // Two numberings meet here: slot.Slot is the card's index within its race, while
        // UnitNumber counts from 1 and picks the unit's base price and multiplier.
        var list = parts.Prices[slot.Race];
        list.SetSlot(slot.Slot, price.GetComponent<TextLabel>(), ShopPrices.BaseOf(n), ShopPrices.MultiplierOf(n), lockOverlay, popups);
        parts.Levels.SetLabelOf(slot, levelNumber.GetComponent<TextLabel>());
        parts.Outlines.SetOutlineOf(slot, glow);
        var controller = parts.Controllers[slot.Race];
        // Payment is bound while the scene is built, so it runs ahead of the level step that the
        // race's panel adds at run time. Binding it later would reverse the two.
        buy.Bind(controller, c => c.CurrencySubtraction(slot.Slot));
        buy.Entity.AddComponent(new AffordableLook { Prices = list, Slot = slot.Slot, Face = buy.GetComponent<Image>(), PriceLabel = price.GetComponent<TextLabel>(), PriceColor = Ink });

        // Summary is not set here because its label belongs to the detail panel, which BuildDetail
        // has yet to make.
        var stats2 = card.AddComponent(new UnitCardStats
        {
            Slot = slot,
            BaseAttack = design.Attack,
            BaseHealth = design.Health,
            Attack = attack,
            Health = health,
            Caption = buyCaption.GetComponent<TextLabel>(),
            Lock = lockOverlay,
        });

        var panel = parts.Panels[slot.Race];
        var (detail, close, summary) = BuildDetail(details, slot, design);
        stats2.Summary = summary;
        // ShopScene creates the race's panel with its list already set before it builds any card,
        // which is why the value is taken as non-null.
        var scrollView = panel.ScrollView!;
        // Hides the whole list rather than this card, so the detail panel stands alone. The way
        // back is the close button, bound below to the panel's ExitInPurchaseAt for the same slot.
        info.Bind(() =>
        {
            scrollView.SetActive(false);
            detail.SetActive(true);
        });
        panel.AssignSlot(slot.Slot, buy, close, card, detail);
        close.Bind(panel, p => p.ExitInPurchaseAt(slot.Slot));
    }

    /// <summary>
    /// Adds an icon and a number around x and returns the number's label, so that UnitCardStats can
    /// be given it; the icon needs no later access.
    /// </summary>
    private static TextLabel Stat(Entity stats, string name, string icon, float x)
    {
        var picture = Node(stats, name + "Icon", new Vector2(0.5f, 0.5f), new Vector2(x - 26, 0), new Vector2(30, 30));
        Picture(picture, icon, aspect: true);
        var value = Text(stats, name, "0", new Vector2(0.5f, 0.5f), new Vector2(x + 16, 0), new Vector2(54, 34), 28, Ink, TextAlign.Left);
        var label = value.GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

    /// <summary>The slot's detail panel: the unit larger, what it does, its figures and its level.</summary>
    private static (Entity detail, Button close, TextLabel summary) BuildDetail(Entity details, ShopSlot slot, UnitDesign d)
    {
        // The holder is the entity to show and hide, while panel is the inner node that takes the
        // content. The slot in the name tells the details apart under their common parent.
        var holder = DimmedPanel(details, "Detail" + slot, new Vector2(860, 440), out var panel);
        var portrait = Node(panel, "Portrait", new Vector2(0, 0.5f), new Vector2(170, 40), new Vector2(230, 230));
        Picture(portrait, $"Units/{d.Race}/head", aspect: true);
        var icon = Node(portrait, "ClassIcon", new Vector2(0, 1), new Vector2(10, -10), new Vector2(56, 56));
        Picture(icon, d.ClassIcon, aspect: true);

        var title = Text(panel, "Title", d.Title, new Vector2(0, 1), new Vector2(560, -60), new Vector2(480, 60), 46, Ink, TextAlign.Left);
        title.GetComponent<TextLabel>()!.Shadow = false;
        // These lines are written once from the design's base values and do not follow upgrades;
        // the separate summary label is the one passed on for changing text.
        string[] lines =
        {
            $"{d.Race} {RoleOf(d)}",
            $"Attack {Num(d.Attack)}   Health {Num(d.Health)}   Speed {Num(d.Speed)}",
            $"Battle card: {d.Cost} coins, again after {Num(d.Cooldown)} s",
        };
        // The lines fall at y -118, -158 and -198. A fourth would come at -238, only 32 above the
        // summary's -270, so adding one means moving the summary.
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Text(panel, "Line" + i, lines[i], new Vector2(0, 1), new Vector2(560, -118 - i * 40), new Vector2(480, 36), 25, Ink, TextAlign.Left);
            line.GetComponent<TextLabel>()!.Shadow = false;
        }
        var summary = Text(panel, "Summary", "", new Vector2(0, 1), new Vector2(560, -270), new Vector2(480, 60), 23, new ColorRgba(0.45f, 0.22f, 0.08f), TextAlign.Left);
        summary.GetComponent<TextLabel>()!.Shadow = false;
        var close = Button(panel, "Close", "Back", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(200, 66), 30);
        holder.SetActive(false);
        return (holder, close, summary.GetComponent<TextLabel>()!);
    }

    /// <summary>
    /// The kind decides first and the weapon only refines it: a Ranged unit with a Gun is a gunner,
    /// with anything else an archer. Kinds other than Ranged and Healer fall to the last arm, where
    /// every weapon but SwordShield reads as heavy.
    /// </summary>
    private static string RoleOf(UnitDesign d) => d.Kind switch
    {
        UnitKind.Ranged => d.Weapon == Weapon.Gun ? "gunner: shoots from afar" : "archer: shoots from afar",
        UnitKind.Healer => "healer: mends the units ahead of it",
        _ => d.Weapon == Weapon.SwordShield ? "fighter with sword and shield" : "fighter with a heavy weapon",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point on every system: 1.5 stays "1.5" where a local
    /// format might give "1,5", and a whole 10 prints as "10".
    /// </summary>
    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
}
