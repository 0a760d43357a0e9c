using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>What the card screen is made of; kept so tests and tools can reach its parts.</summary>
public sealed class CardScreenHandles
{
    public readonly List<UIPlayerCardsMobsList> SlotCards = new();
    public readonly List<UIPlayerCardsMobsList> UnitCards = new();
    public Entity Root = null!;
    public Entity NoSlotHint = null!;
}

/// <summary>
/// The card screen: the four battle slots on the left, the twenty units on the right in rows by race.
/// Every widget is anchored at its parent's middle, so an entity's world position is its offset from
/// the middle of the screen, and the flying copy can travel between the two sides.
/// A card: the card itself holds the frame (and the slot outline), child 0 the face with the picture,
/// name, stats and cost group (the part that flies), the last child the lock cover.
/// </summary>
public static class CardScreenScene
{
    public static readonly Vector2 UnitCardSize = new(160, 140);
    public static readonly Vector2 SlotCardSize = new(176, 226);
    public const float GridLeft = -150, GridTop = 196, ColumnStep = 172, RowStep = 146;

    public static CardScreenHandles Build(Scene scene, GameContent content)
    {
        var parts = new CardScreenHandles();
        MakeClickSounds(scene);
        Backdrop.Build(scene, Backdrop.Meadow);
        var ui = Canvas(scene, "Cards", 10);
        var root = Fill(ui, "Screen");
        parts.Root = root;
        var catalogue = content.Catalogue.MobsList;

        Text(root, "Title", "Battle cards", new Vector2(0.5f, 0.5f), new Vector2(-450, 318), new Vector2(360, 60), 44, Gold);
        Text(root, "Help", "Pick a slot, then the unit it fields", new Vector2(0.5f, 0.5f), new Vector2(-450, 276), new Vector2(380, 30), 21, Cream);

        // The slots: a shaded board on the left, two by two.
        var board = Node(root, "SlotBoard", new Vector2(0.5f, 0.5f), new Vector2(-450, -28), new Vector2(390, 490));
        Picture(board, "Ui/panel", new ColorRgba(1, 1, 1, 0.9f), fill: ImageFill.Sliced);
        var slotRow = Node(board, "Slots", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(390, 490));
        var slotEntities = new List<Entity>();
        for (int k = 1; k <= 4; k++)
        {
            var pos = new Vector2(k % 2 == 1 ? -94 : 94, k <= 2 ? 118 : -118);
            var card = SlotCard(slotRow, k, pos, catalogue);
            slotEntities.Add(card.Entity);
            parts.SlotCards.Add(card);
        }

        var hint = Text(root, "NoSlotHint", "Choose a slot on the left first", new Vector2(0.5f, 0.5f), new Vector2(-450, -300), new Vector2(390, 34), 24, new ColorRgba(1f, 0.55f, 0.45f));
        hint.SetActive(false);
        parts.NoSlotHint = hint;

        // The units: one row per race, One to Five from left to right.
        var grid = Node(root, "Units", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        for (int r = 0; r < 4; r++)
        {
            float y = GridTop - r * RowStep;
            var row = Node(grid, PreferenceKeys.RaceWords[r], new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(1280, RowStep));
            for (int s = 0; s < 5; s++)
            {
                int unit = r * 5 + s + 1;
                var card = UnitCard(row, unit, new Vector2(GridLeft + s * ColumnStep, 0), catalogue, slotEntities, hint);
                parts.UnitCards.Add(card);
            }
        }

        var links = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());
        var back = Button(root, "Menu", "Menu", new Vector2(0.5f, 0.5f), new Vector2(-550, -318), new Vector2(170, 60), 28);
        var play = Button(root, "Play", "Play", new Vector2(0.5f, 0.5f), new Vector2(-350, -318), new Vector2(170, 60), 28);
        play.Bind(links, g => g.LoadLevel(GameScenes.LevelMap));
        MenuLayout.Diamonds(ui);
        MenuLayout.Music(scene);
        // The way back slides the unit grid away first; the guide of the tutorial's card lesson.
        CardScreenGuide.Attach(scene, parts, grid, back);
        return parts;
    }

    private static UIPlayerCardsMobsList SlotCard(Entity row, int slot, Vector2 pos, MobsList catalogue)
    {
        var card = Node(row, $"Slot{slot}", new Vector2(0.5f, 0.5f), pos, SlotCardSize);
        Picture(card, "Ui/card_frame", blocks: true);
        var button = WithClickSound(card.AddComponent(new Button()));
        card.AddComponent(new Outline { Color = new ColorRgba(1f, 0.86f, 0.25f), Distance = 6, Enabled = false });
        var face = Node(card, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, SlotCardSize);
        Picture(face, "Ui/card_frame", blocks: true);
        Text(face, "SlotNumber", $"Slot {slot}", new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(150, 28), 22, Gold);
        var labels = Face(face, SlotCardSize, portraitSize: 88, portraitY: 25);
        var cover = LockCover(card);
        var c = card.AddComponent(new UIPlayerCardsMobsList
        {
            _mobsList = catalogue,
            _mobNumber = slot,
            _headMobNumber = slot,
            _isHead = true,
            _nullHeadSprite = new Sprite("Ui/card_cover"),
        });
        labels.Apply(c);
        button.Bind(c, x => x.HeadNumber(slot));
        _ = cover;
        return c;
    }

    private static UIPlayerCardsMobsList UnitCard(Entity row, int unit, Vector2 pos, MobsList catalogue, List<Entity> slots, Entity hint)
    {
        var card = Node(row, $"Unit{unit}", new Vector2(0.5f, 0.5f), pos, UnitCardSize);
        Picture(card, "Ui/card_frame", blocks: true);
        var button = WithClickSound(card.AddComponent(new Button()));
        var face = Node(card, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, UnitCardSize);
        Picture(face, "Ui/card_frame", blocks: true);
        var labels = Face(face, UnitCardSize, portraitSize: 70, portraitY: 14);
        LockCover(card);
        var c = card.AddComponent(new UIPlayerCardsMobsList
        {
            _mobsList = catalogue,
            _mobNumber = unit,
            Slots = slots,
            _noSlotHint = hint,
        });
        labels.Apply(c);
        button.Bind(c, x => x.HeadUpdate());
        return c;
    }

    private sealed record FaceLabels(Image Picture, TextLabel Name, TextLabel Cost, TextLabel Timer, TextLabel Health, TextLabel Attack, TextLabel Speed)
    {
        public void Apply(UIPlayerCardsMobsList c)
        {
            c._playerHead = Picture;
            c._name = Name;
            c._cost = Cost;
            c._timer = Timer;
            c._heals = Health;
            c._attack = Attack;
            c._speed = Speed;
        }
    }

    /// <summary>The picture on the left, the name along the top, four stats on the right and the price below.</summary>
    private static FaceLabels Face(Entity face, Vector2 size, float portraitSize, float portraitY)
    {
        float halfW = size.X / 2, halfH = size.Y / 2;
        var portrait = Node(face, "Picture", new Vector2(0.5f, 0.5f), new Vector2(-halfW + portraitSize / 2 + 12, portraitY - 16), new Vector2(portraitSize, portraitSize + 8));
        var picture = Picture(portrait, null, aspect: true);
        picture.BlocksPointer = false;
        var name = Text(face, "Name", "", new Vector2(0.5f, 0.5f), new Vector2(0, halfH - (size.Y > 180 ? 42 : 20)), new Vector2(size.X - 16, 26), 20, Cream);

        float statX = halfW - 36;
        float top = portraitY + 18;
        var health = Stat(face, "Health", "Ui/heart", new Vector2(statX, top));
        var attack = Stat(face, "Attack", "Ui/sword", new Vector2(statX, top - 22));
        var speed = Stat(face, "Speed", "Ui/boot", new Vector2(statX, top - 44));
        var timer = Stat(face, "Timer", "Ui/hourglass", new Vector2(statX, top - 66));

        // The cost group: a badge and a coin (children 0 and 1), then the price.
        var group = Node(face, "CostGroup", new Vector2(0.5f, 0.5f), new Vector2(-halfW + 46, -halfH + 20), new Vector2(70, 26));
        var badge = Fill(group, "Badge");
        Picture(badge, "Ui/panel", new ColorRgba(1, 1, 1, 0.95f), fill: ImageFill.Sliced).BlocksPointer = false;
        var coin = Node(group, "Coin", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(20, 20));
        Picture(coin, "Ui/coin", aspect: true).BlocksPointer = false;
        var cost = Node(group, "Cost", new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(40, 24));
        var costLabel = Label(cost, "–", 20, Gold);
        return new FaceLabels(picture, name.GetComponent<TextLabel>()!, costLabel, timer, health, attack, speed);
    }

    private static TextLabel Stat(Entity face, string name, string icon, Vector2 pos)
    {
        var holder = Node(face, name, new Vector2(0.5f, 0.5f), pos, new Vector2(64, 20));
        var img = Node(holder, "Icon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(16, 16));
        Picture(img, icon, aspect: true).BlocksPointer = false;
        var value = Node(holder, "Value", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(46, 20));
        // An empty slot keeps these dashes: it shows no unit.
        return Label(value, "–", 17, Cream, TextAlign.Left);
    }

    /// <summary>The last child of a card: dims it and shows a padlock while the unit is not owned.</summary>
    private static Entity LockCover(Entity card)
    {
        var cover = Fill(card, "Lock");
        Picture(cover, "Ui/card_cover", new ColorRgba(0.1f, 0.08f, 0.08f, 0.62f), blocks: true);
        var icon = Node(cover, "Padlock", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(48, 48));
        Picture(icon, "Ui/lock", aspect: true).BlocksPointer = false;
        Text(cover, "Text", "Buy in the shop", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(150, 24), 17, Cream);
        cover.SetActive(false);
        return cover;
    }
}
