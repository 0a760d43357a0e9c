/*
 * Builds the main menu, the level map and a plain placeholder screen, and defines the small
 * components that make them work. Each builder creates a canvas and a SceneLinks component, then
 * binds its buttons to load scenes by name. Progress and diamonds are not passed in:
 * LevelNodeState and DiamondLabel read them from the stored preferences while the scene runs. The
 * guides are attached at the end of a builder, because they need buttons that are already in the
 * tree.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content.Sounds;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using static Lanekeep.Game.Content.Scenes.UiBuild;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The main menu and the level map, and simple screens for the parts still to come.</summary>
public static class MenuScenes
{
    public static void BuildMainMenu(Scene scene, GameContent content)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, "meadow");
        var ui = Canvas(scene, "Menu", 10);
        var logo = Node(ui, "Logo", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(620, 200));
        Picture(logo, "Ui/logo", aspect: true);

        var nav = scene.Add(new Entity("Navigation"));
        var go = nav.AddComponent(new SceneLinks());
        // Heights are measured from the bottom edge and fall by 86 a button, giving 330, 244, 158
        // and 72. With buttons 76 high that leaves a gap of 10, and a fifth button would land at
        // -14, partly off the screen.
        float y = 330;
        foreach (var (caption, target) in new[] { ("Play", GameScenes.LevelMap), ("Battle cards", GameScenes.PlayerCards), ("Shop", GameScenes.Shop), ("Sandbox", GameScenes.Sandbox) })
        {
            // The caption doubles as the entity's name, and the guide at the end of this method
            // finds the buttons by it. Changing a caption here means changing the matching
            // FindChild call too.
            var b = Button(ui, caption, caption, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(300, 76), 34);
            // A local declared inside the loop gives each click handler its own scene name.
            string name = target;
            b.Bind(go, g => g.Load(name));
            y -= 86;
        }
        Diamonds(ui);
        Text(ui, "Version", "v" + GameVersion.Current, new Vector2(0, 0), new Vector2(76, 20), new Vector2(132, 28), 18, Cream, TextAlign.Left);

        // A new player goes straight into the tutorial battle.
        var loading = Fill(ui, "Loading");
        Picture(loading, null, new ColorRgba(0.05f, 0.04f, 0.03f, 1), blocks: true);
        Text(loading, "Text", "Loading…", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 40, Cream);
        loading.SetActive(false);
        var redirect = scene.Add(new Entity("FirstLaunch"));
        redirect.AddComponent(new StartGame { _indexLevel = -1, TeachSceneName = GameScenes.Training, ObjectDownoload = loading });

        Music(scene);
        // The guide expects shop, cards, map, which is not the order of the column, so the buttons
        // are looked up by name and not by index. The null-forgiving marks rest on the captions
        // above staying as they are.
        MenuGuides.MainMenu(scene, ui.FindChild("Shop")!, ui.FindChild("Battle cards")!, ui.FindChild("Play")!);
    }

    /// <summary>
    /// Lays out one node per level number in the content, five to a row, and leaves it to
    /// LevelNodeState to decide which can be pressed. Broken levels get a node as well, so the
    /// levels after them keep their places.
    /// </summary>
    public static void BuildLevelMap(Scene scene, GameContent content)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, "meadow");
        var ui = Canvas(scene, "Map", 10);
        Text(ui, "Title", "Choose a battle", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(800, 80), 54, Gold);
        var nav = scene.Add(new Entity("Navigation"));
        var go = nav.AddComponent(new SceneLinks());
        int i = 0;
        var levels = content.LevelNumbers.ToList();
        foreach (var n in levels)
        {
            // The index counts nodes, not level numbers, so a gap in the numbering leaves no hole.
            // The eighth node has index 7: column 2 gives x = 0, and row 1, by whole-number
            // division, gives y = -150.
            float x = -420 + (i % 5) * 210;
            float y = 40 - (i / 5) * 190;
            var node = Button(ui, $"Level{n}", "", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(150, 150), 30, "Ui/map_node");
            Text(node.Entity, "Number", n.ToString(), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(120, 80), 56, Ink);
            // A level with no loaded data still needs a name under its node, so it falls back to
            // its number.
            string title = content.Levels.TryGetValue(n, out var data) ? data.Title : $"Level {n}";
            // The number is already on the node, so the prefix is cut: "Level 2 — Ford" shows as
            // "Ford". A title without that exact prefix, the fallback included, stays whole.
            Text(node.Entity, "Name", title.Replace($"Level {n} — ", ""), new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(220, 30), 22, Cream);
            string sceneName = GameScenes.LevelScene(n);
            node.Bind(go, g => g.Load(sceneName));
            // The fields are set before the component is added, so they are in place when
            // OnActivated reads them.
            node.Entity.AddComponent(new LevelNodeState { LevelNumber = n, Broken = content.IsBroken(n) });
            i++;
        }
        var back = Button(ui, "Back", "Menu", new Vector2(0, 0), new Vector2(120, 60), new Vector2(180, 70), 30);
        back.Bind(go, g => g.Load(GameScenes.MainMenu));
        var training = Button(ui, "Training", "Training", new Vector2(1, 0), new Vector2(-130, 60), new Vector2(200, 70), 30);
        training.Bind(go, g => g.Load(GameScenes.Training));
        Diamonds(ui);
        Music(scene);
        // The guide points at level 1 by its entity name and is left out when the content has no
        // such level.
        if (ui.FindChild("Level1") is { } first) MenuGuides.LevelMap(scene, first);
    }

    /// <summary>
    /// The caller supplies the title and the line. The only way on from here is the Back button,
    /// which leads to the main menu.
    /// </summary>
    public static void BuildPlaceholder(Scene scene, string title, string line)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, "meadow");
        var ui = Canvas(scene, "Screen", 10);
        DimmedPanel(ui, "Holder", new Vector2(700, 360), out var panel);
        Text(panel, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(600, 80), 56, Gold);
        Text(panel, "Line", line, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(620, 80), 26, Cream);
        var nav = scene.Add(new Entity("Navigation"));
        var go = nav.AddComponent(new SceneLinks());
        var back = Button(panel, "Back", "Back", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(220, 74), 30);
        back.Bind(go, g => g.Load(GameScenes.MainMenu));
    }

    private static void Diamonds(Entity ui)
    {
        var panel = Node(ui, "Diamonds", new Vector2(1, 1), new Vector2(-130, -42), new Vector2(220, 64));
        Picture(panel, "Ui/panel", fill: ImageFill.Sliced);
        var icon = Node(panel, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 44));
        Picture(icon, "Ui/diamond", aspect: true);
        // The "0" only stands until DiamondLabel's first frame step replaces it with the stored
        // balance.
        var label = Text(panel, "Amount", "0", new Vector2(0, 0.5f), new Vector2(135, 0), new Vector2(140, 50), 36, Cream, TextAlign.Left);
        label.AddComponent(new DiamondLabel());
    }

    /// <summary>Nothing else plays on the menus, so the music (a −20 LUFS clip) plays near its own level.</summary>
    public const float MenuMusicVolume = 0.8f;

    private static void Music(Scene scene)
    {
        var music = scene.Add(new Entity("Music"));
        music.AddComponent(new AudioSource { Clip = Clips.Music, Loop = true, PlayOnActivation = true, Volume = MenuMusicVolume });
    }
}

/// <summary>Loads scenes by name for the menu buttons.</summary>
public sealed class SceneLinks : Component
{
    public void Load(string sceneName) => World.Scenes.Load(sceneName);
}

/// <summary>Shows the stored diamond balance.</summary>
public sealed class DiamondLabel : Component
{
    /// <summary>
    /// Reads the balance again each frame, so a change shows up without anyone having to tell the
    /// label. Without a TextLabel on the same entity it does nothing.
    /// </summary>
    protected override void OnFrameStep()
    {
        var label = GetComponent<TextLabel>();
        // The balance is stored as a float and shown without decimals, so 49.7 reads "50". The
        // invariant culture keeps the text the same whatever the system's language.
        if (label is not null) label.Text = World.Prefs.GetFloat(PreferenceKeys.Diamonds).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Tints a level node by progress: gold when won, plain when open, dim when still locked (or its level file is broken).</summary>
public sealed class LevelNodeState : Component
{
    public int LevelNumber;

    /// <summary>The level's file could not be loaded: the node stays closed whatever the progress.</summary>
    public bool Broken;

    /// <summary>
    /// Works out the node's state once, on activation, from the stored progress. A level won later
    /// shows only when the node is activated again, for instance when the map is rebuilt.
    /// </summary>
    protected override void OnActivated()
    {
        var prefs = World.Prefs;
        bool won = prefs.GetInt(PreferenceKeys.LevelComplete(LevelNumber)) == 1;
        // Level 1 needs no earlier win. Any later level looks at the number just below its own,
        // not at the node before it on the map: level 3 opens when level 2 is stored as complete.
        bool open = !Broken && (LevelNumber <= 1 || prefs.GetInt(PreferenceKeys.LevelComplete(LevelNumber - 1)) == 1);
        var image = GetComponent<Image>();
        var button = GetComponent<Button>();
        if (image is not null)
        {
            // Winning is checked first, so a won level keeps its tint even if its file is now
            // broken. The locked look is a different sprite and not a tint.
            if (won) image.Color = new ColorRgba(1f, 0.698f, 0.737f);
            else if (!open) image.Sprite = new Sprite("Ui/map_node_locked");
        }
        // Pressing depends on open alone, so a won but broken level looks won and still cannot be
        // entered.
        if (button is not null) button.Interactable = open;
    }
}
