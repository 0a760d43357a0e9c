/*
 * Builds the menu screen that lists saved replays, and registers the scenes and the service that
 * playing them depends on. Register runs first, so that the screen and the theatre's empty curtain
 * can be loaded by name. Build then lays out a fixed set of row buttons with empty cells and hands
 * them to a ReplayListPanel, which the row and scroll buttons call when pressed. The header and
 * the rows share one column table, which keeps headings above their values.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>The Replays screen (from the main menu): the list of saved replays and the way back; and the theatre that plays them.</summary>
public static class ReplaysScene
{
    public const string Name = "Replays";

    /// <summary>Adds the screen and the theatre's curtain to the build list, and the theatre to the world.</summary>
    public static void Register(World world, GameContent content)
    {
        world.Scenes.Register(Name, Build);
        // ReplayTheatre loads this scene by name before it swaps the player's state and the
        // replay's, so it must be registered although it builds nothing.
        world.Scenes.Register(ReplayTheatre.CurtainScene, _ => { });
        // ReplayTheatre.Watch finds the theatre through the world's services; without this entry
        // it answers that replays cannot be watched.
        world.Services.Set(new ReplayTheatre(world, content));
    }

    /// <summary>
    /// Goes with the heads array, the arms of Column and the four cells given to ReplayRow.
    /// Column's last arm takes any other index, so a fifth column would land on the fourth.
    /// </summary>
    private const int ColumnCount = 4;

    /// <summary>A column's centre and width, from the row's left edge, and how its text lines up.</summary>
    private static (float X, float W, TextAlign Align) Column(int column) => column switch
    {
        0 => (150, 260, TextAlign.Left),
        1 => (430, 270, TextAlign.Left),
        2 => (660, 170, TextAlign.Left),
        _ => (840, 110, TextAlign.Right),
    };

    /// <summary>
    /// Rows are 46 high and 52 apart, leaving a gap of 6: centres fall at -196, -248, -300 and so
    /// on.
    /// </summary>
    private const float RowWidth = 920, RowHeight = 46, RowStep = 52, FirstRowY = -196;

    public static void Build(Scene scene)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, Backdrop.Meadow);
        var ui = Canvas(scene, "ReplaysUi", 10);
        Picture(Fill(ui, "Shade"), null, new ColorRgba(0.08f, 0.06f, 0.05f, 0.55f));
        Text(ui, "Title", "Replays", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(700, 64), 48, Gold);
        var list = ui.AddComponent(new ReplayListPanel());
        list.Status = Text(ui, "Status", "", new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(1100, 30), 20, Cream).GetComponent<TextLabel>()!;

        // As wide as a row and centred alike, so offsets from the left edge match.
        var header = Node(ui, "Header", new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(RowWidth, 30));
        string[] heads = { "Battle", "Saved", "Result", "Length" };
        for (int c = 0; c < ColumnCount; c++) Cell(header, "Head" + c.ToString(CultureInfo.InvariantCulture), heads[c], c, 20, Gold);

        for (int i = 0; i < ReplayListPanel.Rows; i++)
        {
            // A copy for each pass: the lambda would otherwise share i and see its final value on
            // every press.
            int row = i;
            var b = Button(ui, "Replay" + (i + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(0.5f, 1),
                new Vector2(0, FirstRowY - i * RowStep), new Vector2(RowWidth, RowHeight));
            b.Bind(list, l => l.Press(row));
            var cells = Enumerable.Range(0, ColumnCount).Select(c => Cell(b.Entity, "Cell" + c.ToString(CultureInfo.InvariantCulture), "", c, 21, Ink)).ToArray();
            list.RowViews.Add(new ReplayRow(b, b.Entity.GetComponent<Image>()!, cells[0], cells[1], cells[2], cells[3]));
        }

        // Halfway between the first and last row centres; eight rows, for example, would give -196
        // - 7 * 52 / 2 = -378.
        float listMiddle = FirstRowY - (ReplayListPanel.Rows - 1) * RowStep / 2;
        list.ScrollUp = Button(ui, "ScrollUp", "▲", new Vector2(0.5f, 1), new Vector2(RowWidth / 2 + 50, listMiddle + 80), new Vector2(56, 56), 26);
        // A page less one row, so one row stays in view as a landmark.
        list.ScrollUp.Bind(list, l => l.Scroll(-ReplayListPanel.Rows + 1));
        list.ScrollDown = Button(ui, "ScrollDown", "▼", new Vector2(0.5f, 1), new Vector2(RowWidth / 2 + 50, listMiddle - 80), new Vector2(56, 56), 26);
        list.ScrollDown.Bind(list, l => l.Scroll(ReplayListPanel.Rows - 1));
        list.Range = Text(ui, "Range", "", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 30), 20, Cream).GetComponent<TextLabel>()!;

        var go = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());
        var menu = Button(ui, "Menu", "Main menu", new Vector2(0, 1), new Vector2(120, -46), new Vector2(200, 60), 26);
        menu.Bind(go, g => g.LoadLevel(GameScenes.MainMenu));
        MenuLayout.Music(scene);
    }

    private static TextLabel Cell(Entity row, string name, string text, int column, float size, ColorRgba color)
    {
        var (x, w, align) = Column(column);
        var label = Text(row, name, text, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(w, 30), size, color, align).GetComponent<TextLabel>()!;
        // Ink on the button's face needs no edge; the gold heads stand on the dimmed meadow.
        if (color == Ink) label.Shadow = false;
        return label;
    }
}
