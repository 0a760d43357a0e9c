using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.SoundRecipes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

public readonly record struct CardHandles(Button Button, UIPlayerParams Params);

/// <summary>
/// Battle cards. Every card keeps the children its components rely on:
///   0 the frame, 1 the price (or the level text), 2 the picture (its child 0 the class icon),
///   3 the cover (its child 0 the cooldown ring, whose children 0..7 are the segments);
/// level-gated tower cards add 4 the unlocked face (child 0 its glow, whose child 0 is a hint),
///   5 the lock and 6 the no-target mark.
/// </summary>
public static class Cards
{
    public static readonly Vector2 UnitCardSize = new(116, 150);
    public static readonly Vector2 TowerCardSize = new(104, 134);

    /// <summary>A slot's unit card; in the tutorial battle (<paramref name="fieldsUnbought"/>) it fields its unit even unbought.</summary>
    public static CardHandles UnitCard(Entity row, int slot, Vector2 pos, MobsList catalogue, bool fieldsUnbought = false)
    {
        var card = Node(row, $"UnitCard{slot}", new Vector2(0.5f, 0.5f), pos, UnitCardSize);
        var button = card.AddComponent(new Button());
        Frame(card);
        var price = Price(card);
        var picture = Node(card, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(88, 88));
        Picture(picture, null, aspect: true);
        var icon = Node(picture, "ClassIcon", new Vector2(0, 1), new Vector2(6, -4), new Vector2(34, 34));
        Picture(icon, null, aspect: true);
        Cover(card);
        Text(card, "SlotNumber", slot.ToString(), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(28, 28), 20, Cream);
        var lockMark = Node(card, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(58, 58));
        Picture(lockMark, "Ui/lock", aspect: true);
        lockMark.SetActive(false);
        var p = card.AddComponent(new UIPlayerParams { _mobsList = catalogue, playerMobNumber = slot, CostObject = price, FieldsUnbought = fieldsUnbought, LockMark = lockMark });
        card.AddComponent(new UIShineAnimation());
        card.AddComponent(new ClipPlayer { DefaultClip = "shine" });
        Sounds(card, button);
        return new CardHandles(button, p);
    }

    /// <summary>A fixed card; with <paramref name="gateLevel"/> it stays locked until the tower level reaches it.</summary>
    public static CardHandles TowerCard(Entity row, string name, string iconSprite, string caption, Vector2 pos, int cost, float cooldown, int? gateLevel)
    {
        var card = Node(row, name, new Vector2(0.5f, 0.5f), pos, TowerCardSize);
        var button = card.AddComponent(new Button());
        Frame(card);
        var price = Price(card);
        // The caption hangs under the frame: the gate counts the card's last children as its lock and mark.
        Text(card.GetChild(0), "Caption", caption, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(110, 26), 20, Cream);
        var picture = Node(card, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(70, 70));
        Picture(picture, null, aspect: true);
        Node(picture, "ClassIcon", new Vector2(0, 1), new Vector2(6, -4), new Vector2(1, 1));
        Cover(card);
        if (gateLevel is int level)
        {
            var face = Fill(card, "Face");
            var glow = Fill(face, "Glow", -4);
            Picture(glow, "Ui/card_frame", new ColorRgba(1f, 0.85f, 0.3f, 0.35f));
            var hint = Fill(glow, "Hint");
            hint.SetActive(false);
            var lockIcon = Node(card, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(58, 58));
            Picture(lockIcon, "Ui/lock", aspect: true);
            Text(lockIcon, "Level", $"Lv {level}", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(90, 26), 20, Cream);
            var noTarget = Node(card, "NoTarget", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(34, 34));
            Picture(noTarget, "Ui/no_target", aspect: true);
            noTarget.SetActive(false);
            card.AddComponent(new EnablrOnLevelUp { requiredLevel = level });
        }
        var p = card.AddComponent(new UIPlayerParams { playerMobNumber = 0, Cost = cost, _timer = cooldown, spritePlayer = new Sprite(iconSprite), level = 0, CostObject = price });
        card.AddComponent(new UIShineAnimation());
        card.AddComponent(new ClipPlayer { DefaultClip = "shine" });
        Sounds(card, button);
        return new CardHandles(button, p);
    }

    /// <summary>The tower level-up card: child 1's child 0 shows "Lv:", the picture shows the next tower.</summary>
    public static CardHandles LevelUpCard(Entity row, Vector2 pos, int cost, float cooldown)
    {
        var card = Node(row, "LevelUpCard", new Vector2(0.5f, 0.5f), pos, TowerCardSize);
        var button = card.AddComponent(new Button());
        Frame(card);
        // A dark plate inside the frame keeps the level readable on the card's bright ready face.
        var levelHolder = Node(card, "Level", new Vector2(0.5f, 1), new Vector2(0, -19), new Vector2(84, 26));
        Picture(levelHolder, "Ui/key_cap", fill: ImageFill.Sliced);
        Text(levelHolder, "LevelText", "Lv:0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 24), 19, Gold);
        var picture = Node(card, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(64, 72));
        Picture(picture, null, aspect: true);
        Node(picture, "ClassIcon", new Vector2(0, 1), Vector2.Zero, new Vector2(1, 1));
        picture.AddComponent(new TowerImageUpdate
        {
            TowerImages = new List<Sprite> { new("Towers/player_2"), new("Towers/player_3"), new("Towers/player_3") },
        });
        Cover(card);
        var price = Price(card);
        Text(card.GetChild(0), "Caption", "Tower", new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(110, 26), 20, Cream);
        var p = card.AddComponent(new UIPlayerParams { playerMobNumber = 0, Cost = cost, _timer = cooldown, spritePlayer = new Sprite("Towers/player_2"), level = 0, CostObject = price });
        card.AddComponent(new PlayerLevelUp());
        if (ClickSoundsOf(card)?.GetComponent<AudioSource>() is { } sound)
            card.AddComponent(new TowerLevelUpSound { _audioSource = sound, _clip = Clips.LevelUp });
        card.AddComponent(new UIShineAnimation());
        card.AddComponent(new ClipPlayer { DefaultClip = "shine" });
        Sounds(card, button);
        return new CardHandles(button, p);
    }

    /// <summary>A card clicks when pressed, and answers a press while it is not ready with a soft "not yet".</summary>
    private static void Sounds(Entity card, Button button)
    {
        if (ClickSoundsOf(card) is not { } holder) return;
        AddClickSound(holder, button);
        card.AddComponent(new RefusedPressSound { _audioSource = holder.GetComponent<AudioSource>(), _clip = Clips.Denied, _volumeScale = 0.8f, _button = button });
    }

    private static void Frame(Entity card)
    {
        var frame = Fill(card, "Frame");
        Picture(frame, "Ui/card_frame", blocks: true);
    }

    /// <summary>The price badge; returns the entity whose label shows the cost.</summary>
    private static Entity Price(Entity card)
    {
        var badge = Node(card, "Price", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(76, 30));
        var coin = Node(badge, "Coin", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(24, 24));
        Picture(coin, "Ui/coin", aspect: true);
        var label = Node(badge, "Cost", new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(48, 30));
        Label(label, "0", 24, Gold);
        return label;
    }

    private static void Cover(Entity card)
    {
        var cover = Fill(card, "Cover");
        Picture(cover, "Ui/card_cover", new ColorRgba(1, 1, 1, 0.39215687f), blocks: true);
        var ring = Node(cover, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(70, 70));
        for (int s = 0; s < 8; s++)
        {
            var seg = Fill(ring, $"Segment{s}");
            var img = Picture(seg, "Ui/ring_segment", new ColorRgba(1f, 0.49411765f, 0.46666667f));
            img.Rotation = -45f * s;
        }
    }
}
