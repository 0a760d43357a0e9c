/*
 * Adds a translucent panel to the gallery's canvas and fills it with a heading and a row of four
 * sample buttons, one for each look. It relies on GalleryScene's Place and Label, so positions
 * count from the bottom-left corner of the parent passed in.
 */
using System.Numerics;
using Lanekeep.Engine;
using Image = Lanekeep.Engine.Image;
using static Lanekeep.Desktop.Gallery.GalleryScene;

namespace Lanekeep.Desktop.Gallery;

/// <summary>The UI kit part of the gallery: panel, buttons in their states, a battle card with its cooldown ring, icons, map nodes, the hand and a health bar.</summary>
internal static class UiKit
{
    public static void Build(Entity canvas)
    {
        var panel = Place(canvas, "Ui kit", 712, 232, 560, 448);
        panel.AddComponent(new Image { Color = new ColorRgba(0.08f, 0.1f, 0.16f, 0.55f), BlocksPointer = false });
        Label(panel, "UI kit", 12, 420, 200, 22, 18, Paper, TextAlign.Left);

        Buttons(panel);
    }

    private static void Buttons(Entity panel)
    {
        (string caption, bool hover, bool pressed, bool interactable)[] looks =
        [
            ("normal", false, false, true), ("hover", true, false, true), ("pressed", false, true, true), ("disabled", false, false, false),
        ];
        for (int i = 0; i < looks.Length; i++)
        {
            // Columns advance by 134 for a width of 124, leaving gaps of 10; the last starts at
            // 414 and ends at 538, inside the 560-wide panel.
            var (caption, hover, pressed, interactable) = looks[i];
            var b = Place(panel, "Button " + caption, 12 + i * 134, 362, 124, 44);
            b.AddComponent(new Image { Color = new ColorRgba(0.85f, 0.6f, 0.2f) });
            b.AddComponent(new Button { Interactable = interactable });
            b.AddComponent(new ButtonLook { Hovered = hover, Pressed = pressed });
            // Parented to the button, hence the zero offset, whereas the caption below belongs to
            // the panel and repeats the column's x.
            Label(b, "Play", 0, 0, 124, 44, 20, Paper);
            Label(panel, caption, 12 + i * 134, 344, 124, 14, 12, Paper);
        }
    }
}
