/*
 * Builds the level map as four stacked full-size pages, with only the first active at the start,
 * and gives the list of pages and both arrows to a ManagerPanels component that works from index
 * 0. BuildPage fills one page: backdrop, banner, road, then five nodes, each made by LevelNode.
 * The regions, the node places and the two page constants are shared tables that the methods index
 * directly, so their sizes must agree. Menu, training, card and level buttons go through one
 * ButtonManager, which loads scenes by the names GameScenes registers.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The level map "ChangeLevel": four regions, one page each, with a road that winds across them and
/// five numbered level nodes on it. Level n is level button index n − 1 (its battle writes the key of
/// index n when won). The pager holds the pages; the next and back arrows sit at the road's ends.
/// </summary>
public static class LevelMapScene
{
    /// <summary>
    /// Pages times LevelsPerPage must equal GameScenes.LevelCount, 4 × 5 = 20, or the map would
    /// show too few levels or nodes for levels that have no registered scene.
    /// </summary>
    public const int Pages = 4, LevelsPerPage = 5;

    /// <summary>
    /// Indexed by page number from 0, so it needs at least Pages entries; a shorter table would
    /// throw while the map is being built.
    /// </summary>
    public static readonly (string Name, string Theme)[] Regions =
    {
        ("Border Farms", Backdrop.Meadow),
        ("Ember Woods", Backdrop.Dusk),
        ("Sunscorch Wastes", Backdrop.Desert),
        ("Frostmarch", Backdrop.Night),
    };

    /// <summary>Where the five nodes of a page stand, from the middle of the screen; the road enters left and leaves right.</summary>
    public static readonly Vector2[] NodePlaces =
    {
        new(-470, -150), new(-240, 10), new(0, -130), new(240, 20), new(470, -120),
    };

    /// <summary>
    /// Order matters here: the pages come before the arrows, because later children draw over
    /// earlier ones, and the pager and the custom level map need the pages and arrows to exist
    /// already.
    /// </summary>
    public static void Build(Scene scene, GameContent content)
    {
        MakeClickSounds(scene);
        var ui = Canvas(scene, "Map", 10);
        var links = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());

        var pagesHolder = Fill(ui, "Pages");
        var pages = new List<Entity>();
        for (int p = 0; p < Pages; p++)
        {
            var page = BuildPage(pagesHolder, p, content, links);
            // The active page must match the _index = 0 given to the pager below.
            page.SetActive(p == 0);
            pages.Add(page);
        }

        var back = Arrow(ui, "Back", new Vector2(0, 0.5f), new Vector2(60, -40), pointsLeft: true);
        var next = Arrow(ui, "Next", new Vector2(1, 0.5f), new Vector2(-60, -40), pointsLeft: false);
        next.Interactable = false;
        pagesHolder.AddComponent(new ManagerPanels { _listPanels = pages, _buttonNext = next, _buttonBack = back, _index = 0 });
        CustomLevelMap.Build(scene, ui, pagesHolder, back.Entity, next.Entity);

        var menu = Button(ui, "Menu", "Menu", new Vector2(0, 1), new Vector2(110, -46), new Vector2(180, 66), 30);
        menu.Bind(links, g => g.LoadLevel(GameScenes.MainMenu));
        var cards = Button(ui, "Cards", "Battle cards", new Vector2(0, 0), new Vector2(150, 50), new Vector2(250, 64), 28);
        cards.Bind(links, g => g.LoadLevel(GameScenes.PlayerCards));
        var training = Button(ui, "Training", "Training", new Vector2(1, 0), new Vector2(-120, 50), new Vector2(200, 64), 28);
        training.Bind(links, g => g.LoadLevel(GameScenes.Training));
        Modes.DailyPanel.Build(scene, ui);
        Modes.BoardsPanel.Build(scene, ui);
        MenuLayout.Diamonds(ui);
        MenuLayout.Music(scene);
        // The guide needs the first page's first node, found by the name "Level1" that LevelNode
        // gives it; renaming the nodes would leave nothing to find.
        MenuGuides.LevelMap(scene, pages[0].FindChild("Level1")!);
    }

    private static Entity BuildPage(Entity holder, int p, GameContent content, ButtonManager links)
    {
        var (region, theme) = Regions[p];
        var page = Fill(holder, $"Page{p + 1}");
        Backdrop.Fill(page, theme);

        var banner = Node(page, "Banner", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(560, 84));
        Picture(banner, "Ui/panel", fill: ImageFill.Sliced);
        Text(banner, "Region", region, new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(520, 44), 38, Ink).GetComponent<TextLabel>()!.Shadow = false;
        // Levels count from 1 while pages count from 0: for p = 1 this is 1 × 5 + 1 = 6, and the
        // banner reads "Levels 6–10 · region 2 of 4".
        int first = p * LevelsPerPage + 1;
        Text(banner, "Levels", $"Levels {first}–{first + LevelsPerPage - 1} · region {p + 1} of {Pages}", new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(520, 28), 22, Ink).GetComponent<TextLabel>()!.Shadow = false;

        Road(page, p);
        // The level index runs on across pages: page p = 2 with i = 3 gives index 13, which is
        // level 14, at the fourth place.
        for (int i = 0; i < LevelsPerPage; i++) LevelNode(page, p * LevelsPerPage + i, NodePlaces[i], content, links);
        return page;
    }

    /// <summary>A dotted road through the page's nodes, from the left edge (or the region's start) to the right edge.</summary>
    private static void Road(Entity page, int p)
    {
        var road = Fill(page, "Road");
        var points = new List<Vector2>();
        // Pages after the first start their road beyond the leftmost node, so it seems to come in
        // from the page before; the first page starts it just beside its first node instead.
        if (p > 0) points.Add(new Vector2(-700, -60));
        else points.Add(NodePlaces[0] + new Vector2(-60, -40));
        points.AddRange(NodePlaces);
        // The last page gets no closing point, so its road ends at the fifth node.
        if (p < Pages - 1) points.Add(new Vector2(700, -40));
        int dots = 0;
        for (int s = 0; s + 1 < points.Count; s++)
        {
            // A curve piece from b to c also needs the point on either side. At the two ends of
            // the road there is none, so the index is clamped and the end point is used twice.
            var a = points[Math.Max(0, s - 1)];
            var b = points[s];
            var c = points[s + 1];
            var d = points[Math.Min(points.Count - 1, s + 2)];
            float length = Vector2.Distance(b, c);
            // One dot for about every 26 units, and at least two steps. The first two nodes are
            // about 280 apart, which gives 10 steps. As k stops before steps, t never reaches 1;
            // that spot belongs to the next piece at t = 0, so no dot is doubled.
            int steps = Math.Max(2, (int)(length / 26f));
            for (int k = 0; k < steps; k++)
            {
                var at = CatmullRom(a, b, c, d, k / (float)steps);
                // Leave the node's own circle clear.
                if (Vector2.Distance(at, b) < 58 || Vector2.Distance(at, c) < 58) continue;
                // The counter runs over the whole road and moves only when a dot is placed, so dot
                // names stay unique and without gaps.
                var dot = Node(road, $"Dot{dots++}", new Vector2(0.5f, 0.5f), at, new Vector2(16, 16));
                Picture(dot, "Ui/path_dot").BlocksPointer = false;
            }
        }
    }

    /// <summary>
    /// The curve passes through b at t = 0 and c at t = 1; a and d only set its direction there,
    /// which makes neighbouring pieces join smoothly at the nodes.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * b + (-a + c) * t + (2 * a - 5 * b + 4 * c - d) * t2 + (-a + 3 * b - 3 * c + d) * t3);
    }

    /// <summary>
    /// Builds one node with its title, best time and marks. The index from 0 goes to the components
    /// that take a level index, while the number from 1 goes to names, titles, scene names and the
    /// best time; mixing them shifts a node by one level.
    /// </summary>
    private static void LevelNode(Entity page, int levelIndex, Vector2 place, GameContent content, ButtonManager links)
    {
        int level = levelIndex + 1;
        bool playable = content.IsPlayable(level);
        var button = Button(page, $"Level{level}", "", new Vector2(0.5f, 0.5f), place, new Vector2(118, 118), 30, "Ui/map_node_closed");
        var image = button.Entity.GetComponent<Image>()!;
        image.Fill = ImageFill.Simple;
        image.PreserveAspect = true;
        var number = Text(button.Entity, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(100, 70), 50, Ink);
        number.GetComponent<TextLabel>()!.Shadow = false;

        // A level without loaded data still gets a node, titled "Closed".
        string title = content.Levels.TryGetValue(level, out var data) ? ShortTitle(data.Title, level) : "Closed";
        var name = Node(button.Entity, "Name", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(230, 36));
        Picture(name, "Ui/panel", new ColorRgba(1, 1, 1, 0.92f), fill: ImageFill.Sliced).BlocksPointer = false;
        Text(name, "Text", title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 32), 22, Ink).GetComponent<TextLabel>()!.Shadow = false;

        var best = Text(button.Entity, "BestTime", "", new Vector2(0.5f, 0), new Vector2(0, -52), new Vector2(150, 24), 18, Cream);
        best.AddComponent(new LevelBestTime { Level = level });

        // The won, lock and broken marks share the top right corner and would overlap if shown
        // together. All of them are handed to LevelNodeLook below, along with the next mark.
        var won = Node(button.Entity, "Won", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(46, 46));
        Picture(won, "Ui/check_badge", aspect: true).BlocksPointer = false;
        var nextMark = Node(button.Entity, "Next", new Vector2(0.5f, 1), new Vector2(0, 34), new Vector2(46, 46));
        Picture(nextMark, "Ui/arrow_right", aspect: true).Rotation = -90;
        nextMark.GetComponent<Image>()!.BlocksPointer = false;
        nextMark.AddComponent(new Bobbing());
        var lockMark = Node(button.Entity, "Lock", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(42, 42));
        Picture(lockMark, "Ui/lock", aspect: true).BlocksPointer = false;
        var broken = Node(button.Entity, "Broken", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(46, 46));
        Picture(broken, "Ui/broken_badge", aspect: true).BlocksPointer = false;

        // The button is created with the closed picture, and this component holds the open one for
        // the same level index.
        button.Entity.AddComponent(new LevelButtonAtciveted { _levelIndex = levelIndex, _unlockSprite = new Sprite("Ui/map_node_open") });
        button.Entity.AddComponent(new LevelNodeLook
        {
            LevelIndex = levelIndex,
            Broken = !playable,
            ClosedSprite = new Sprite("Ui/map_node_closed"),
            Number = number.GetComponent<TextLabel>(),
            WonMark = won,
            NextMark = nextMark,
            LockMark = lockMark,
            BrokenMark = broken,
        });
        // Index 2 gives "Level3", the name under which GameScenes registers that battle, so both
        // sides must build it with LevelScene.
        string sceneName = GameScenes.LevelScene(level);
        button.Bind(links, g => g.LoadLevel(sceneName));
    }

    /// <summary>"Level 3 — Ironwood Pass" → "Ironwood Pass".</summary>
    public static string ShortTitle(string title, int level)
    {
        // The match is exact, including the long dash and the level number. A title that lacks
        // this prefix, or carries another level's number, is returned whole.
        string prefix = $"Level {level} — ";
        return title.StartsWith(prefix, StringComparison.Ordinal) ? title[prefix.Length..] : title;
    }

    private static Button Arrow(Entity ui, string name, Vector2 anchor, Vector2 pos, bool pointsLeft)
    {
        var b = Button(ui, name, "", anchor, pos, new Vector2(92, 92));
        var icon = Node(b.Entity, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var img = Picture(icon, "Ui/arrow_right", aspect: true);
        img.BlocksPointer = false;
        // Both arrows use the same right-pointing picture; half a turn makes it the back arrow.
        if (pointsLeft) img.Rotation = 180;
        return b;
    }
}
