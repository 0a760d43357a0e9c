/*
 * Walks the game's screens with a controller and checks where the focus starts, where each d-pad
 * move takes it, and that A and B press, close and go back. The private Open loads a scene with
 * the Veteran progress and opens panels on it from a space-separated list of button names, and
 * every test but the one without a controller starts there. PadScreen then moves the focus by real
 * button presses or, for the reachability check, by searching the neighbours of each button. Names
 * are compared as joined strings, so a failing case shows the whole path or the controls left
 * over.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Input;

/// <summary>Every screen of the game with a controller: where the focus starts, where the d-pad takes it, that it reaches every control, and B.</summary>
public class PadNavigationTests
{
    /// <summary>
    /// Scene (and what was pressed to open a panel on it) → the first focus, then the focus after each
    /// move: U, D, L, R. The ways were read off the screens' layouts.
    /// </summary>
    public static TheoryData<string, string, string, string> Ways => new()
    {
        { "MainMenu", "", "L L U L R R D R R D U U", "LevelMap PlayerCards Shop Close OpenShop Close PlayerCards Settings Quit UnitGuide Sandbox UnitGuide LevelMap" },
        { "MainMenu", "Settings", "R D L D D L R R", "MusicDown MusicUp EffectsUp EffectsDown Fullscreen Done Comfort Done Keys" },
        { "MainMenu", "Settings Comfort", "D R D D D U", "Palette ScaleDown ScaleUp Calm Hints Done Hints" },
        { "MainMenu", "Settings Keys", "D R D U L D D D D D D", "UnitCard1 UnitCard2 TowerCard5 TowerCard6 TowerCard5 UnitCard2 UnitCard3 UnitCard4 TowerCard1 TowerCard2 TowerCard3 Defaults" },
        { "ChangeLevel", "", "L L L D R R R U L L U", "Level4 Level3 Level2 Level1 Cards Daily Boards Training Level4 Level3 Level2 CampaignTab" },
        { "ChangeLevel", "Daily", "R L", "PlayDaily Close PlayDaily" },
        { "ChangeLevel", "Boards", "R D U", "DailyBoard EndlessBoard Close DailyBoard" },
        { "PlayerCards", "", "R R R D L U U R", "Slot1 Slot2 Unit1 Unit2 Play Menu Slot3 Slot1 Slot2" },
        { "Shop", "", "D D R R U U R U L L", "TabHuman HumanTwo/Portrait HumanTwo/Purchase HumanThree/Purchase HumanFour/Purchase HumanFour/Portrait TabElf Army Army HowItWorks TabDwarf" },
        { "Shop", "Army", "R D L", "RaceHuman HowItWorks Close RaceHuman" },
        { "UnitGuide", "", "D R L U", "Menu BackPage NextPage BackPage Menu" },
        { "Level1", "Start", "R L", "Resume Map Resume" },
        { "Endless", "Start", "R", "Resume Map" },
    };

    /// <summary>
    /// The walk records the focus before the first move as well, so visited holds one name more
    /// than moves: on Level1 with Start, "R L" gives "Resume Map Resume".
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void The_focus_starts_where_the_player_looks_and_the_d_pad_takes_it_to_the_button_that_way(string scene, string opened, string moves, string visited)
    {
        // Scenes and panels are opened before the walk, so the first name recorded is the focus
        // the topmost panel chose for itself.
        var screen = Open(scene, opened);
        var walk = screen.Walk(moves.Split(' ').Select(Move).ToArray());
        // A lost focus is null and joins as an empty name, which leaves a doubled or trailing
        // space and so fails the comparison.
        Assert.Equal(visited, string.Join(" ", walk));
    }

    /// <summary>Every scene of the build list, and the panels that open over them.</summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        // This world is only registered with, never run: it supplies the build list, so a scene
        // added there is covered without a change here.
        var world = new World();
        GameScenes.Register(world);
        foreach (var scene in world.Scenes.BuildList) data.Add(scene.Name, "");
        // The second value is a path of buttons pressed from left to right: "Settings Progress
        // EnterCode" opens Settings, then Progress on it, then EnterCode on that.
        foreach (var (scene, opened) in new[]
        {
            ("MainMenu", "Settings"), ("MainMenu", "Settings Comfort"), ("MainMenu", "Settings Keys"), ("MainMenu", "Settings Progress"),
            ("MainMenu", "Settings Progress EnterCode"), ("ChangeLevel", "Daily"),
            ("ChangeLevel", "Boards"), ("ChangeLevel", "CustomTab"), ("Shop", "Army"), ("Shop", "HowItWorks"), ("Level1", "Start"), ("Sandbox", "PauseButton"),
        }) data.Add(scene, opened);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_pressable_control_of_every_screen_can_be_reached_from_the_first_focus(string scene, string opened)
    {
        var screen = Open(scene, opened);
        var pressable = screen.Pressable;
        // An empty screen would pass the checks below without testing anything.
        Assert.NotEmpty(pressable);
        // An open battle keeps the controller's buttons for its cards: each pressable control has one of its own.
        if (screen.World.FindComponent<BattleKeys>() is { } keys && opened.Length == 0)
        {
            // With no panel opened on the battle, nothing may hold the focus; the controls are
            // checked by their button bindings instead of by a walk.
            Assert.Null(screen.Focused);
            // The pause button is added by hand to the controls whose key action has a controller
            // button. Controls whose action maps to PadButton.None are left out and would show up
            // as unreachable if they were pressable.
            var onButtons = keys.Controls.Where(c => PadBindings.Of(c.Key) != PadButton.None).Select(c => c.Value.Name)
                .Append(keys.PauseButton!.Name).ToHashSet();
            Assert.Equal("", string.Join(" ", pressable.Where(p => !onButtons.Contains(p))));
            return;
        }
        // Reachable searches breadth first from the current focus over the four directions, so a
        // control counts even when it takes many moves to get there.
        var reached = screen.Reachable();
        Assert.Equal("", string.Join(" ", pressable.Where(p => !reached.Contains(p))));
    }

    /// <summary>The focus then goes back to the button that opened the panel, or to the menu's first.</summary>
    [Theory]
    [InlineData("ChangeLevel", "", "MainMenu", "LevelMap")]
    [InlineData("Shop", "", "MainMenu", "LevelMap")]
    [InlineData("PlayerCards", "", "MainMenu", "LevelMap")]
    [InlineData("UnitGuide", "", "MainMenu", "LevelMap")]
    [InlineData("ChangeLevel", "Daily", "ChangeLevel", "Daily")]
    [InlineData("MainMenu", "Settings Comfort", "MainMenu", "Comfort")]
    [InlineData("MainMenu", "Settings", "MainMenu", "Settings")]
    [InlineData("Level1", "Start", "Level1", "")]
    public void B_closes_the_panel_on_top_or_goes_back_a_screen(string scene, string opened, string after, string focusAfter)
    {
        var screen = Open(scene, opened);
        screen.Press(PadButton.B);
        // The frames give a closing panel or a scene change time to finish before the scene and
        // focus are read.
        screen.Host.RunFrames(90);
        Assert.Equal(after, screen.World.Scenes.ActiveSceneName);
        // No focus reads as an empty string, which is the expected result where B closes the pause
        // panel and the battle goes on.
        Assert.Equal(focusAfter, screen.Focused ?? "");
    }

    [Fact]
    public void A_presses_the_focused_control_as_a_click_would()
    {
        var screen = Open("MainMenu", "");
        Assert.Equal("LevelMap", screen.Focused);
        screen.Press(PadButton.A);
        screen.Host.RunFrames(60);
        Assert.Equal(GameScenes.LevelMap, screen.World.Scenes.ActiveSceneName);
        // The stored progress has levels 1 to 3 won, and the map starts on the level after them.
        Assert.Equal("Level4", screen.Focused);
    }

    [Fact]
    public void Back_on_a_screen_the_focus_is_on_the_button_that_led_away()
    {
        var screen = Open("MainMenu", "");
        // From LevelMap the first move left lands on PlayerCards and the second on Shop.
        screen.Walk(FocusMove.Left, FocusMove.Left);
        Assert.Equal("Shop", screen.Focused);
        screen.Press(PadButton.A);
        screen.Host.RunFrames(60);
        Assert.Equal(GameScenes.Shop, screen.World.Scenes.ActiveSceneName);
        screen.Press(PadButton.B);
        screen.Host.RunFrames(60);
        Assert.Equal(GameScenes.MainMenu, screen.World.Scenes.ActiveSceneName);
        // A menu opened afresh starts on LevelMap, so Shop here shows that the way out was
        // remembered across two scene changes.
        Assert.Equal("Shop", screen.Focused);

        // A panel opened again starts at its own first button, not where it was closed.
        screen.Tap("Settings");
        Assert.Equal("MusicDown", screen.Focused);
        // Moves the focus off the panel's first button before closing; without this the last check
        // could not tell a fresh start from a remembered place.
        screen.Tap("MusicUp");
        screen.Press(PadButton.B);
        Assert.Equal("Settings", screen.Focused);
        screen.Tap("Settings");
        Assert.Equal("MusicDown", screen.Focused);
    }

    [Fact]
    public void A_won_battle_gives_the_focus_to_its_result_panel()
    {
        var screen = Open("Level1", "");
        // Raising the event wins at once without fighting the battle; the frames after it let the
        // result panel come up.
        EventList.WinEvent.Raise();
        screen.Host.RunFrames(240);
        var pressable = screen.Pressable;
        Assert.NotNull(screen.Focused);
        Assert.Contains(screen.Focused, pressable);
        // The pause button belongs to the battle behind the panel and must no longer be pressable.
        Assert.DoesNotContain("PauseButton", pressable);
        // The sets must match both ways: each pressable control can be reached, and the focus
        // cannot stray to anything else.
        Assert.Equal(pressable.ToHashSet(), screen.Reachable());
    }

    [Fact]
    public void Without_a_controller_nothing_holds_the_focus()
    {
        var screen = PadScreen.Open("MainMenu", connect: false);
        // Focus is given while frames run, so a few must pass before its absence means anything.
        screen.Host.RunFrames(10);
        Assert.Null(screen.World.Focus.Focused);
        Assert.False(screen.World.Focus.Shown);
    }

    /// <summary>
    /// "Start" in the list is the controller's button, not a control's name, so it is taken out of
    /// the taps and pressed after them, wherever it stands. An empty string splits into no steps
    /// and leaves the scene as it opened.
    /// </summary>
    private static PadScreen Open(string scene, string opened)
    {
        var steps = opened.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var screen = PadScreen.Open(scene, PadScreen.Veteran, steps.Where(s => s != "Start").ToArray());
        if (steps.Contains("Start"))
        {
            screen.Press(PadButton.Start);
            screen.Host.RunFrames(30);
        }
        return screen;
    }

    /// <summary>
    /// U, D and L are matched by letter, and whatever else is given counts as Right.
    /// </summary>
    private static FocusMove Move(string m) => m switch
    {
        "U" => FocusMove.Up,
        "D" => FocusMove.Down,
        "L" => FocusMove.Left,
        _ => FocusMove.Right,
    };
}
