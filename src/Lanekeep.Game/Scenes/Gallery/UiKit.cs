/*
 * Fills one paper panel with samples of the interface art, at fixed positions measured from the
 * panel's bottom-left corner. Build makes the panel and passes it to one method per group, and
 * Cards in turn calls Card for each of its samples. The audio source is handed in because the
 * buttons play their click through it. After building, ButtonLook, CooldownRing and HealthSwing
 * keep the samples in their looks or moving.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using static Lanekeep.Game.Scenes.Gallery.GalleryScene;
using Image = Lanekeep.Engine.Ui.Image;

namespace Lanekeep.Game.Scenes.Gallery;

/// <summary>The UI kit part of the gallery: panel, buttons in their states, battle cards with the cooldown ring, map nodes, the hand, a health bar and the icons.</summary>
internal static class UiKit
{
    /// <summary>
    /// Each name is both the asset under Ui/ and the source of its caption. Two rows of eight fit;
    /// a seventeenth name would start a third row at y -12, below the panel's edge.
    /// </summary>
    private static readonly string[] Icons =
    [
        "coin", "diamond", "heart", "hourglass", "boot", "sword", "bow_icon", "shield_icon",
        "staff_icon", "bomb_icon", "strike_icon", "finisher_icon", "levelup_icon", "lock", "pause", "no_target",
    ];

    private static readonly AudioClip Click = new("click");

    public static void Build(Entity canvas, AudioSource sound)
    {
        // The panel's top is at 676, level with the top of the rig grid.
        var panel = PaperPanel(canvas, "Ui kit", 712, 236, 560, 440);
        Label(panel, "UI kit · panel (sliced)", 26, 398, 400, 20, 16, Ink, TextAlign.Left, shadow: false);
        Buttons(panel, sound);
        Cards(panel);
        MapAndBars(panel);
        IconRows(panel);
    }

    private static void Buttons(Entity panel, AudioSource sound)
    {
        (string caption, bool hover, bool pressed, bool interactable)[] looks =
        [
            ("normal", false, false, true), ("hover", true, false, true), ("pressed", false, true, true), ("not interactable", false, false, false),
        ];
        for (int i = 0; i < looks.Length; i++)
        {
            var (caption, hover, pressed, interactable) = looks[i];
            // Gives 26, 154, 282 and 410, so the 118-wide buttons stand 10 apart and the last ends
            // at 528 of the panel's 560.
            float x = 26 + i * 128;
            var b = Place(panel, "Button " + caption, x, 342, 118, 44);
            b.AddComponent(new Image
            {
                Sprite = new Sprite("Ui/button") { SliceBorder = 22 },
                OverrideSprite = pressed ? new Sprite("Ui/button_pressed") { SliceBorder = 22 } : null,
                Fill = ImageFill.Sliced,
            });
            var button = b.AddComponent(new Button { Interactable = interactable });
            button.Bind(sound, s => s.PlayOneShot(Click));
            // ButtonLook sets both flags again on each frame, so even the button captioned normal
            // does not take on the hover look for long when the pointer is over it.
            b.AddComponent(new ButtonLook { Hovered = hover, Pressed = pressed });
            Label(b, "Play", 0, 2, 118, 40, 20, Paper);
            Label(panel, caption, x, 326, 118, 13, 12, Ink, shadow: false);
        }
    }

    private static void Cards(Entity panel)
    {
        // With this width and steps of 104 the cards stand 12 apart and end at x 326, left of the
        // map nodes.
        const float w = 92, h = 115, y = 196;
        Card(panel, 26, y, w, h, "ready", "Ui/sword", cost: "3", cover: 0f, ring: false, locked: false);
        Card(panel, 130, y, w, h, "recharging", "Ui/bow_icon", cost: "5", cover: 0.55f, ring: true, locked: false);
        Card(panel, 234, y, w, h, "locked", "Ui/staff_icon", cost: "8", cover: 0.8f, ring: false, locked: true);
    }

    /// <summary>
    /// Inner parts are placed by fractions of w and h, so they follow the card's size. A cover of 0
    /// adds no cover at all, while a larger one is the cover's opacity.
    /// </summary>
    private static void Card(Entity panel, float x, float y, float w, float h, string caption, string icon, string cost, float cover, bool ring, bool locked)
    {
        var card = Place(panel, "Card " + caption, x, y, w, h);
        card.AddComponent(new Image { Sprite = new Sprite("Ui/card_frame") });
        Icon(card, icon, w * 0.2f, h * 0.34f, w * 0.6f, h * 0.52f);
        Icon(card, "Ui/coin", w * 0.22f, h * 0.065f, h * 0.15f, h * 0.15f);
        Label(card, cost, w * 0.45f, h * 0.055f, w * 0.35f, h * 0.17f, 17, Paper, TextAlign.Left);
        if (cover > 0)
        {
            var c = Place(card, "Cover", 0, 0, w, h);
            c.AddComponent(new Image { Sprite = new Sprite("Ui/card_cover"), Color = new ColorRgba(1, 1, 1, cover) });
        }
        if (ring)
        {
            // CooldownRing lights this array from index 0 upwards, so its order must be the order
            // around the ring, and eight segments go with the 45 degree turn below. At half
            // progress, four are lit.
            var segments = new Image[8];
            for (int k = 0; k < 8; k++)
            {
                var s = PlaceCentred(card, $"Ring {k}", w / 2, h * 0.58f, 72, 72);
                // Segment 0 runs from twelve o'clock clockwise; each next one turns another eighth.
                segments[k] = s.AddComponent(new Image { Sprite = new Sprite("Ui/ring_segment"), Rotation = -45f * k, BlocksPointer = false });
            }
            // Half its height above h * 0.5 is h * 0.58, the ring's own centre, so the number sits
            // in the middle.
            var percent = Place(card, "Percent", 0, h * 0.5f, w, h * 0.16f);
            var label = percent.AddComponent(new TextLabel { FontSize = 15, Color = Paper });
            // Only the segments and the caption change as it runs; the card's cover keeps its
            // fixed opacity.
            card.AddComponent(new CooldownRing { Segments = segments, Caption = label });
        }
        // The size is taken from w both ways to stay square; at 92 by 115 this centres the lock at
        // the same height as the ring, 66.7.
        if (locked) Icon(card, "Ui/lock", w * 0.25f, h * 0.38f, w * 0.5f, w * 0.5f);
        Label(panel, caption, x, y - 16, w, 13, 12, Ink, shadow: false);
    }

    private static void MapAndBars(Entity panel)
    {
        Icon(panel, "Ui/map_node", 356, 260, 60, 60);
        Icon(panel, "Ui/map_node_locked", 448, 260, 60, 60);
        Label(panel, "map node", 330, 228, 88, 13, 12, Ink, shadow: false);
        Label(panel, "locked node", 434, 228, 88, 13, 12, Ink, shadow: false);
        // The tutorial's pointing hand, its fingertip on the open node.
        Icon(panel, "Ui/hand", 394, 242, 40, 40);

        var bar = Place(panel, "Health bar", 360, 196, 150, 16);
        bar.AddComponent(new Slider
        {
            BackSprite = new Sprite("Ui/healthbar_back"), BackColor = ColorRgba.White,
            FillSprite = new Sprite("Ui/healthbar_fill"), FillColor = new ColorRgba(0.35f, 0.85f, 0.35f),
        });
        // Swings the slider between 0.15 and 0.95, starting near the top, so the bar is never
        // shown quite empty or full.
        bar.AddComponent(new HealthSwing());
        Label(panel, "health bar (slider)", 342, 178, 186, 13, 12, Ink, shadow: false);
    }

    private static void IconRows(Entity panel)
    {
        const float size = 30, step = 63.5f, left = 26;
        for (int i = 0; i < Icons.Length; i++)
        {
            // Index 9, bomb_icon, falls in row 1, column 1, which gives x 89.5 and y 44. Icon and
            // caption are both shifted 8 to the left, so they share the centre 113.25.
            int row = i / 8, col = i % 8;
            float x = left + col * step, y = 100 - row * 56;
            Icon(panel, "Ui/" + Icons[i], x + (step - size) / 2 - 8, y, size, size);
            // The suffix goes before the underscores turn into spaces, or it would no longer
            // match: bow_icon becomes bow, and no_target becomes no target.
            Label(panel, Icons[i].Replace("_icon", "").Replace('_', ' '), x - 8, y - 14, step, 12, 11, Ink, shadow: false);
        }
    }
}
