/*
 * Builds the main menu from back to front: backdrop and heroes, the canvas with its buttons, then
 * the settings with the screens that open over them, and last a hidden loading cover. Scene
 * buttons share one ButtonManager and load by name, while Settings and Quit act on components of
 * their own. Later steps look up what earlier ones made, by name or by child position, so both the
 * order of the calls and the names of the entities matter.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tutorial;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// Build index 0. The title, the three main buttons, the diamond balance, Settings, Quit, and the
/// first-launch redirect into the tutorial battle. The main buttons are the children of "MainButtons"
/// in the order the tutorial's menu guide counts them: 0 the shop, 1 the card screen, 2 the level map.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Children added to the canvas later draw over earlier ones, so a new button belongs before
    /// the settings are built, and a new full-screen panel after them.
    /// </summary>
    public static void Build(Scene scene, GameContent content)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, Backdrop.Meadow);
        Heroes(scene, content);

        var ui = Canvas(scene, "Menu", 10);
        var logo = Node(ui, "Logo", new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(560, 180));
        Picture(logo, "Ui/logo", aspect: true);

        var links = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());
        // Only the three main buttons may be the first children here: the menu guide at the end
        // takes children 0, 1 and 2 of this node.
        var buttons = Node(ui, "MainButtons", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 150));
        // The entity name "Shop" is also what MenuShopLayout searches for to hang its red notice
        // on; under another name the notice would be left out without an error.
        MainButton(buttons, "Shop", "Shop", "Ui/diamond", new Vector2(-300, 0), new Vector2(250, 120), links, GameScenes.Shop);
        MainButton(buttons, "PlayerCards", "Battle cards", "Ui/card_frame", new Vector2(0, 0), new Vector2(250, 120), links, GameScenes.PlayerCards);
        MainButton(buttons, "LevelMap", "Play", "Ui/sword", new Vector2(300, 0), new Vector2(250, 120), links, GameScenes.LevelMap);

        var open = Button(ui, "Settings", "Settings", new Vector2(0.5f, 0), new Vector2(-130, 78), new Vector2(230, 70), 30);
        var quit = Button(ui, "Quit", "Quit", new Vector2(0.5f, 0), new Vector2(130, 78), new Vector2(230, 70), 30);
        // Quitting is bound to a component on the button itself, as it loads no scene.
        var quitter = quit.Entity.AddComponent(new MenuQuit());
        quit.Bind(quitter, q => q.Quit());
        var sandbox = Button(ui, "Sandbox", "Sandbox", new Vector2(1, 0), new Vector2(-100, 44), new Vector2(160, 52), 24);
        sandbox.Bind(links, g => g.LoadLevel(GameScenes.Sandbox));
        var guide = Button(ui, "UnitGuide", "Unit guide", new Vector2(1, 0), new Vector2(-100, 104), new Vector2(160, 52), 24);
        guide.Bind(links, g => g.LoadLevel(UnitGuideScene.Name));
        MenuLayout.Diamonds(ui);
        // Must follow both the shop button and the diamond panel, because it finds them by name
        // among the canvas's descendants and skips whichever is not there yet.
        MenuShopLayout.Add(ui);
        Text(ui, "Version", "v" + GameVersion.Current, new Vector2(0, 0), new Vector2(76, 20), new Vector2(132, 28), 18, Cream, TextAlign.Left);
        // Built last so that it draws over the menu.
        var settings = BuildSettings(ui);
        // The button was made earlier so that the panel covers it, but it can only be bound now
        // that the settings exist.
        open.Bind(settings, s => s.Open());
        // These screens receive the settings' outer holder, the entity that carries the
        // SettingsPanel component, and come after it so that they draw over it.
        ComfortScreens.Build(ui, settings.Entity);
        ProgressScreens.Build(ui, settings.Entity);

        // A new player goes straight into the tutorial battle.
        var loading = Fill(ui, "Loading");
        // A plain dark fill without a picture. It blocks the pointer, so the menu beneath cannot
        // be clicked while the cover is shown.
        Picture(loading, null, new ColorRgba(0.05f, 0.04f, 0.03f, 1), blocks: true);
        Text(loading, "Text", "Loading…", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 40, Cream);
        loading.SetActive(false);
        var redirect = scene.Add(new Entity("FirstLaunch"));
        // The redirect sits on an entity of its own, not on the cover, because the cover starts
        // inactive. It is given the cover to show and the training scene's name to load.
        redirect.AddComponent(new StartGame { _indexLevel = -1, TeachSceneName = GameScenes.Training, ObjectDownoload = loading });

        MenuLayout.Music(scene);
        MenuGuides.MainMenu(scene, buttons.GetChild(0), buttons.GetChild(1), buttons.GetChild(2));
    }

    /// <summary>
    /// Makes a wide button with an icon above its caption. The button's own caption is left empty
    /// and a separate one is set near the bottom edge, 20 units narrower than the button: 230 for a
    /// width of 250.
    /// </summary>
    private static void MainButton(Entity row, string name, string caption, string icon, Vector2 pos, Vector2 size, ButtonManager links, string target)
    {
        var b = Button(row, name, "", new Vector2(0.5f, 0.5f), pos, size);
        var picture = Node(b.Entity, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(54, 54));
        Picture(picture, icon, aspect: true).BlocksPointer = false;
        var text = Text(b.Entity, "Caption", caption, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(size.X - 20, 40), 32, Ink);
        text.GetComponent<TextLabel>()!.Shadow = false;
        b.Bind(links, g => g.LoadLevel(target));
    }

    /// <summary>Two of the player's heroes stand guard on the lane below the buttons.</summary>
    private static void Heroes(Scene scene, GameContent content)
    {
        (string Rig, float X, bool Mirrored)[] heroes = { ("Human.SwordShield", -8.4f, false), ("Elf.Bow", 8.4f, true) };
        foreach (var (rig, x, mirrored) in heroes)
        {
            var hero = scene.Add(new Entity("Hero") { LocalPosition = new Vector3(x, -0.25f, 0) });
            // Half a turn about the upright axis makes the right-hand hero face the opposite way,
            // so the pair is mirrored across the lane.
            if (mirrored) hero.LocalRotation = Euler.FromDegrees(new Vector3(0, 180, 0));
            hero.AddComponent(new Animator());
            hero.AddComponent(new RigRenderer { Rig = Rigs.RigLibrary.Get(rig), Scale = 1.8f });
            hero.AddComponent(new MainMenuChar());
        }
        _ = content;
    }

    /// <summary>
    /// Builds the panel and hands the component every bar and label it has to update. The component
    /// sits on the holder and also has it as its Panel, so opening and closing act on the dimming
    /// and the content together.
    /// </summary>
    private static SettingsPanel BuildSettings(Entity ui)
    {
        var holder = DimmedPanel(ui, "SettingsPanel", new Vector2(640, 460), out var panel);
        var settings = holder.AddComponent(new SettingsPanel { Panel = holder });
        Text(panel, "Title", "Settings", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(500, 70), 50, Gold);

        // The rows stand 80 units apart, measured from the panel's middle: music at 110, effects
        // at 30, fullscreen at −50.
        settings.MusicBar = VolumeRow(panel, "Music", 110, settings, s => s.MusicDown(), s => s.MusicUp(), out var musicText);
        settings.MusicText = musicText;
        settings.EffectsBar = VolumeRow(panel, "Effects", 30, settings, s => s.EffectsDown(), s => s.EffectsUp(), out var effectsText);
        settings.EffectsText = effectsText;

        Text(panel, "FullscreenLabel", "Fullscreen", new Vector2(0.5f, 0.5f), new Vector2(-170, -50), new Vector2(200, 44), 30, Cream, TextAlign.Left);
        var toggle = Button(panel, "Fullscreen", "", new Vector2(0.5f, 0.5f), new Vector2(90, -50), new Vector2(150, 58));
        var state = Fill(toggle.Entity, "State");
        settings.FullscreenText = Label(state, "Off", 28, Ink);
        settings.FullscreenText.Shadow = false;
        toggle.Bind(settings, s => s.ToggleFullscreen());

        settings.WindowText = Text(panel, "Window", "", new Vector2(0.5f, 0.5f), new Vector2(0, -112), new Vector2(580, 34), 22, Cream).GetComponent<TextLabel>();
        var done = Button(panel, "Done", "Done", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, 66), 30);
        done.Bind(settings, s => s.Close());
        // Hidden only after everything is attached; the Settings button opens it.
        holder.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Lays out one row: label, minus, bar, plus and value. The bar spans −23 to 127 and the
    /// buttons end at −32 and begin at 136, leaving 9 units on each side, so a wider bar would run
    /// under them. The full bar and "100%" are only starting looks; the caller stores both parts in
    /// the settings component.
    /// </summary>
    private static Slider VolumeRow(Entity panel, string name, float y, SettingsPanel settings, Action<SettingsPanel> down, Action<SettingsPanel> up, out TextLabel value)
    {
        Text(panel, name + "Label", name, new Vector2(0.5f, 0.5f), new Vector2(-170, y), new Vector2(200, 44), 30, Cream, TextAlign.Left);
        var minus = Button(panel, name + "Down", "−", new Vector2(0.5f, 0.5f), new Vector2(-60, y), new Vector2(56, 56), 34);
        minus.Bind(settings, down);
        var bar = Node(panel, name + "Bar", new Vector2(0.5f, 0.5f), new Vector2(52, y), new Vector2(150, 20));
        var slider = bar.AddComponent(new Slider { Value = 1, FillColor = Gold });
        var plus = Button(panel, name + "Up", "+", new Vector2(0.5f, 0.5f), new Vector2(164, y), new Vector2(56, 56), 34);
        plus.Bind(settings, up);
        value = Text(panel, name + "Value", "100%", new Vector2(0.5f, 0.5f), new Vector2(242, y), new Vector2(80, 40), 24, Cream).GetComponent<TextLabel>()!;
        return slider;
    }
}
