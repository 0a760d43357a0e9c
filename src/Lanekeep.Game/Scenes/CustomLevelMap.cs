/*
 * Builds the Custom page once, hidden and with its changing texts blank, and hands references to
 * those parts to a CustomLevelPage component, whose methods answer the clicks. Build makes that
 * component before the tiles and the error panel, because both bind buttons to it and the panel
 * fills its fields. Tile lays out one slot of the grid, Arrow makes a paging button, and Plain
 * turns a text entity into its label. The MapTabs that Build returns holds the campaign, the page
 * and both tab buttons, and its ShowCampaign and ShowCustom answer the tabs.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.CustomLevels;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The level map's Custom page and the two tabs under the banner that switch between it and the
/// campaign: nine tiles a page (three across, three down), its own page arrows where the campaign's
/// stand, a note with the folder when it is empty, and the panel that shows a broken file's line.
/// </summary>
public static class CustomLevelMap
{
    /// <summary>
    /// Their product is the number of slots Build makes, and Tile derives its positions from both,
    /// so the grid stays centred if either changes.
    /// </summary>
    public const int Columns = 3, Rows = 3;

    public static readonly Vector2 TileSize = new(340, 118);

    /// <summary>
    /// Distance between tile centres. Less TileSize it leaves gaps of 20 across and 14 down, so it
    /// must stay the larger in both directions or tiles overlap.
    /// </summary>
    private static readonly Vector2 TileStep = new(360, 132);

    /// <summary>Adds the tabs and the Custom page to the map; <paramref name="campaignControls"/> are put away while it shows.</summary>
    public static MapTabs Build(Scene scene, Entity ui, Entity campaign, params Entity[] campaignControls)
    {
        var custom = Fill(ui, "CustomPage");
        Backdrop.Fill(custom, Backdrop.Dusk);
        var banner = Node(custom, "Banner", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(560, 84));
        Picture(banner, "Ui/panel", fill: ImageFill.Sliced);
        Plain(Text(banner, "Region", "Custom levels", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(520, 44), 38, Ink));
        var heading = Plain(Text(banner, "Levels", "", new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(520, 28), 22, Ink));

        var page = custom.AddComponent(new CustomLevelPage { Heading = heading });
        var grid = Node(custom, "Tiles", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(Columns * TileStep.X, Rows * TileStep.Y));
        // Slots are added in index order, so the index a tile's button passes to Press is also its
        // place in Slots.
        for (int i = 0; i < Columns * Rows; i++) page.Slots.Add(Tile(grid, page, i));

        var empty = Node(custom, "Empty", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(760, 250));
        Picture(empty, "Ui/panel", fill: ImageFill.Sliced);
        Plain(Text(empty, "Line", "Put your own level files (.json) in this folder:", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 36), 26, Ink));
        page.FolderLine = Plain(Text(empty, "Folder", "", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(700, 64), 22, CustomLevelPage.ProblemInk));
        Plain(Text(empty, "Format", "They take the game's own level format, described in docs/levels.md.", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(700, 30), 20, Ink));
        page.EmptyNote = empty;

        page.Back = Arrow(custom, "CustomBack", new Vector2(0, 0.5f), new Vector2(60, -40), pointsLeft: true);
        page.Next = Arrow(custom, "CustomNext", new Vector2(1, 0.5f), new Vector2(-60, -40), pointsLeft: false);
        ErrorPanel(scene, page);

        // The tabs are children of ui, not of the page, so they stay when the page is switched
        // off.
        var tabs = Node(ui, "Tabs", new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(400, 50));
        var campaignTab = Button(tabs, "CampaignTab", "Campaign", new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(196, 50), 24);
        var customTab = Button(tabs, "CustomTab", "Custom", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(196, 50), 24);
        var switcher = tabs.AddComponent(new MapTabs { Campaign = campaign, Custom = page, CampaignTab = campaignTab, CustomTab = customTab });
        switcher.CampaignControls.AddRange(campaignControls);
        campaignTab.Bind(switcher, t => t.ShowCampaign());
        customTab.Bind(switcher, t => t.ShowCustom());
        // Switched off last, when everything under it is built and bound; the campaign entity is
        // left as the caller set it.
        custom.SetActive(false);
        return switcher;
    }

    private static CustomLevelSlot Tile(Entity grid, CustomLevelPage page, int i)
    {
        int column = i % Columns, row = i / Columns;
        // Offsets are counted from the middle of the grid, with y upwards, so row 0 is the top
        // one. Tile 0 lands at (-360, 132), tile 4 at (0, 0) and tile 5 at (360, 0).
        var pos = new Vector2((column - (Columns - 1) / 2f) * TileStep.X, ((Rows - 1) / 2f - row) * TileStep.Y);
        var button = Button(grid, $"Custom{i + 1}", "", new Vector2(0.5f, 0.5f), pos, TileSize, 24, "Ui/panel");
        // Here i is this call's own parameter, so each handler keeps its own index; a lambda over
        // Build's loop variable would see the value the loop ended on.
        button.Bind(page, p => p.Press(i));
        var tile = button.Entity;
        var slot = new CustomLevelSlot
        {
            Tile = tile,
            Title = Plain(Text(tile, "Title", "", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(290, 32), 24, Ink)),
            File = Plain(Text(tile, "File", "", new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(290, 24), 17, new ColorRgba(0.38f, 0.27f, 0.17f))),
            Best = Plain(Text(tile, "Best", "", new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(290, 24), 18, Ink)),
        };
        var mark = Node(tile, "Broken", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(46, 46));
        // The badge lets the pointer through, so a click on it still reaches the tile's button.
        Picture(mark, "Ui/broken_badge", aspect: true).BlocksPointer = false;
        slot.BrokenMark = mark;
        return slot;
    }

    private static void ErrorPanel(Scene scene, CustomLevelPage page)
    {
        var canvas = Canvas(scene, "CustomProblemCanvas", 12);
        // The contents go into panel, while holder is what the page receives and what is switched
        // off below.
        var holder = DimmedPanel(canvas, "CustomProblem", new Vector2(820, 420), out var panel);
        Text(panel, "Title", "This level cannot be played", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(760, 60), 42, Gold);
        page.ErrorFile = Plain(Text(panel, "File", "", new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(760, 34), 28, Ink));
        page.ErrorLine = Plain(Text(panel, "Line", "", new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(740, 140), 22, CustomLevelPage.ProblemInk));
        Plain(Text(panel, "Hint", "Mend the file and open the Custom page again.", new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(740, 30), 20, Ink));
        var close = Button(panel, "Close", "Close", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(210, 74), 32);
        close.Bind(page, p => p.ClosePanel());
        page.ErrorPanel = holder;
        holder.SetActive(false);
    }

    /// <summary>Dark text on a pale panel goes without the shadow.</summary>
    private static TextLabel Plain(Entity text)
    {
        // The entity must carry a TextLabel; without one the next statement throws a null
        // reference exception.
        var label = text.GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

    private static Button Arrow(Entity parent, string name, Vector2 anchor, Vector2 pos, bool pointsLeft)
    {
        var b = Button(parent, name, "", anchor, pos, new Vector2(92, 92));
        var icon = Node(b.Entity, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var img = Picture(icon, "Ui/arrow_right", aspect: true);
        img.BlocksPointer = false;
        // Both arrows use the right-pointing picture, and half a turn of the icon alone makes the
        // left one.
        if (pointsLeft) img.Rotation = 180;
        return b;
    }
}
