/*
 * Builds the unit guide screen into a scene: a backdrop, a shaded canvas with a title, a grid of
 * cards, paging buttons and a menu button. Build puts one UnitGuide component on the canvas, hands
 * it the count label, page label and cards, and binds both paging buttons to it. Card assembles
 * the widgets of one card into a GuideCard, and Line makes each of its text rows.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>The unit guide screen: two rows of seven cards a page, page buttons, and the way back to the main menu.</summary>
public static class UnitGuideScene
{
    public const string Name = "UnitGuide";
    private static readonly Vector2 CardSize = new(172, 262);

    /// <summary>The width a card's lines wrap to: the cream inside its frame, with a margin.</summary>
    private const float InnerWidth = 128;

    public static void Build(Scene scene)
    {
        // Has to come before the buttons: Button looks up the click-sound holder among the scene's
        // roots once, while it is being made, and gets no click if none is found.
        MakeClickSounds(scene);
        Backdrop.Build(scene, "meadow");
        var ui = Canvas(scene, "Guide", 10);
        Picture(Fill(ui, "Shade"), null, new ColorRgba(0.08f, 0.06f, 0.05f, 0.45f));
        Text(ui, "Title", "Unit guide", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(700, 64), 48, Gold);
        var guide = ui.AddComponent(new UnitGuide());
        guide.CountLabel = Text(ui, "Count", "", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 30), 22, Cream).GetComponent<TextLabel>();

        for (int i = 0; i < UnitGuide.PerPage; i++)
        {
            // Cards fill left to right, seven to a row, in steps of 178 by 272 pixels, leaving
            // gaps of 6 and 10. Card 9 has col 2 and row 1, so it sits at (-178, -150). Columns
            // run from x -534 to 534, centred on the canvas.
            int col = i % 7, row = i / 7;
            var pos = new Vector2(-3 * 178 + col * 178, 122 - row * 272);
            guide.Cards.Add(Card(ui, i, pos));
        }

        var back = Button(ui, "BackPage", "< Back", new Vector2(0.5f, 0), new Vector2(-330, 44), new Vector2(180, 60), 26);
        back.Bind(guide, g => g.Back());
        guide.PageLabel = Text(ui, "Page", "", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(300, 40), 24, Cream).GetComponent<TextLabel>();
        var next = Button(ui, "NextPage", "Next >", new Vector2(0.5f, 0), new Vector2(330, 44), new Vector2(180, 60), 26);
        next.Bind(guide, g => g.Next());

        var nav = scene.Add(new Entity("Navigation"));
        var go = nav.AddComponent(new Progress.ButtonManager());
        var menu = Button(ui, "Menu", "Main menu", new Vector2(0, 1), new Vector2(120, -46), new Vector2(200, 60), 26);
        menu.Bind(go, g => g.LoadLevel(GameScenes.MainMenu));
        MenuLayout.Music(scene);
    }

    /// <summary>
    /// Both images start without a sprite and the text rows start empty, so the returned card is
    /// blank until its widgets are filled.
    /// </summary>
    private static GuideCard Card(Entity ui, int i, Vector2 pos)
    {
        var root = Node(ui, $"Card{i}", new Vector2(0.5f, 0.5f), pos, CardSize);
        Picture(root, "Ui/panel", fill: ImageFill.Sliced);
        var portraitHolder = Node(root, "Portrait", new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(96, 96));
        var card = new GuideCard { Root = root, Portrait = Picture(portraitHolder, null, aspect: true) };
        var icon = Node(portraitHolder, "ClassIcon", new Vector2(0, 1), new Vector2(4, -4), new Vector2(34, 34));
        card.Icon = Picture(icon, null, aspect: true);
        // Offsets run from the card's top to a row's centre. Name spans 117 to 139 pixels down,
        // Role 140 to 162, Stats 164 to 222 and Price 223 to 245 of 262, so a taller row means
        // moving its neighbours.
        card.Name = Line(root, "Name", -128, 22, Ink);
        card.Role = Line(root, "Role", -151, 13, new ColorRgba(0.45f, 0.28f, 0.08f));
        card.Stats = Line(root, "Stats", -193, 12, Ink, 58);
        card.Price = Line(root, "Price", -234, 13, Ink);
        return card;
    }

    private static TextLabel Line(Entity root, string name, float y, float size, ColorRgba color, float height = 22)
    {
        // Text adds a TextLabel to the entity it returns, so the lookup cannot come back null.
        var label = Text(root, name, "", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(InnerWidth, height), size, color).GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }
}
