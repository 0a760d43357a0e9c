/*
 * Builds two hidden panels under the entity that holds the interface and wires them to an existing
 * settings panel. Build makes both panels first, then adds the buttons that open them and hands
 * all three panels to one MenuKeys component. Each builder puts its component on the holder and
 * gives it the text labels and images it needs to reach later. Every press is bound to a method of
 * that component, so this code keeps no state of its own.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Presentation;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The comfort and keys panels of the settings: opened by two buttons added to the settings panel's
/// foot, beside its Done; each draws over the settings panel and returns to it with its own Done.
/// </summary>
public static class ComfortScreens
{
    /// <summary>
    /// The settings panel must already have its child named "Panel", since First throws when there
    /// is none.
    /// </summary>
    public static void Build(Entity ui, Entity settingsPanel)
    {
        var comfort = BuildComfort(ui);
        var keys = BuildKeys(ui);
        var foot = settingsPanel.Children.First(c => c.Name == "Panel");
        // At 192 to either side and 150 wide, the two buttons stop 117 short of the middle, which
        // leaves 234 units for the Done between them.
        var openComfort = Button(foot, "Comfort", "Comfort", new Vector2(0.5f, 0), new Vector2(-192, 56), new Vector2(150, 60), 26);
        openComfort.Bind(comfort, c => c.Open());
        var openKeys = Button(foot, "Keys", "Keys", new Vector2(0.5f, 0), new Vector2(192, 56), new Vector2(150, 60), 26);
        openKeys.Bind(keys, k => k.Open());
        ui.AddComponent(new MenuKeys { Settings = settingsPanel.GetComponent<SettingsPanel>(), Comfort = comfort, Keys = keys });
    }

    private static ComfortPanel BuildComfort(Entity ui)
    {
        // The component sits on the outer holder and has it as its Panel, while the widgets go on
        // the inner panel returned through the out parameter.
        var holder = DimmedPanel(ui, "ComfortPanel", new Vector2(700, 500), out var panel);
        var c = holder.AddComponent(new ComfortPanel { Panel = holder });
        Text(panel, "Title", "Comfort", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(500, 70), 50, Gold);

        c.PaletteText = Toggle(panel, "Palette", "Sides' colours", 120, 230, c, p => p.TogglePalette());
        var swatches = Node(panel, "Swatches", new Vector2(0.5f, 0.5f), new Vector2(290, 120), new Vector2(60, 40));
        c.PlayerSwatch = Swatch(swatches, "Player", "Ui/side_player", new Vector2(-14, 0));
        c.EnemySwatch = Swatch(swatches, "Enemy", "Ui/side_enemy", new Vector2(16, 0));

        Row(panel, "ScaleLabel", "Battle UI size", 45);
        var minus = Button(panel, "ScaleDown", "−", new Vector2(0.5f, 0.5f), new Vector2(60, 45), new Vector2(56, 56), 34);
        minus.Bind(c, p => p.ScaleDown());
        c.ScaleText = Text(panel, "ScaleValue", "100%", new Vector2(0.5f, 0.5f), new Vector2(150, 45), new Vector2(110, 44), 30, Ink).GetComponent<TextLabel>();
        c.ScaleText!.Shadow = false;
        var plus = Button(panel, "ScaleUp", "+", new Vector2(0.5f, 0.5f), new Vector2(240, 45), new Vector2(56, 56), 34);
        plus.Bind(c, p => p.ScaleUp());

        c.CalmText = Toggle(panel, "Calm", "Calm screen", -30, 150, c, p => p.ToggleCalm());
        Text(panel, "CalmNote", "less shake and flashing", new Vector2(0.5f, 0.5f), new Vector2(-160, -62), new Vector2(300, 26), 18, Ink, TextAlign.Left).GetComponent<TextLabel>()!.Shadow = false;
        c.HintsText = Toggle(panel, "Hints", "Key hints", -110, 150, c, p => p.ToggleHints());

        var done = Button(panel, "Done", "Done", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, 66), 30);
        done.Bind(c, p => p.Close());
        // The panel starts hidden; its opening button sits in the settings panel, outside this
        // holder, so it can still be pressed.
        holder.SetActive(false);
        return c;
    }

    private static KeysPanel BuildKeys(Entity ui)
    {
        var holder = DimmedPanel(ui, "KeysPanel", new Vector2(900, 620), out var panel);
        var k = holder.AddComponent(new KeysPanel { Panel = holder });
        Text(panel, "Title", "Battle keys", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 64), 46, Gold);
        // Enum.GetValues sorts by numeric value, so a new action gets its row without a change
        // here, placed by its value.
        var actions = Enum.GetValues<BattleKeyAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            // The press handler captures this local. Capturing i instead would leave every button
            // with the loop's final value, past the end of the array.
            var action = actions[i];
            // Seven rows to a column: index 6 ends the left one at y = 190 - 6 * 56 = -146, and
            // index 7 starts the right one at 190. A fifteenth action would land at -202, on top
            // of the prompt.
            int col = i < 7 ? 0 : 1, row = i < 7 ? i : i - 7;
            float x = col == 0 ? -220 : 220, y = 190 - row * 56;
            Text(panel, action + "Label", KeysPanel.Caption(action), new Vector2(0.5f, 0.5f), new Vector2(x - 70, y), new Vector2(230, 40), 24, Ink, TextAlign.Left).GetComponent<TextLabel>()!.Shadow = false;
            var b = Button(panel, action.ToString(), "", new Vector2(0.5f, 0.5f), new Vector2(x + 130, y), new Vector2(110, 48));
            var text = Fill(b.Entity, "Key");
            var label = Label(text, "", 24, Ink);
            label.Shadow = false;
            k.KeyTexts[action] = label;
            b.Bind(k, p => p.Listen(action));
        }
        k.Prompt = Text(panel, "Prompt", "", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(820, 34), 24, BattleHud.ReportHighlight).GetComponent<TextLabel>();
        k.Prompt!.Shadow = false;
        var defaults = Button(panel, "Defaults", "Game's keys", new Vector2(0.5f, 0), new Vector2(-130, 62), new Vector2(220, 62), 26);
        defaults.Bind(k, p => p.Defaults());
        var done = Button(panel, "Done", "Done", new Vector2(0.5f, 0), new Vector2(130, 62), new Vector2(200, 62), 28);
        done.Bind(k, p => p.Close());
        holder.SetActive(false);
        return k;
    }

    private static void Row(Entity panel, string name, string caption, float y) =>
        Text(panel, name, caption, new Vector2(0.5f, 0.5f), new Vector2(-160, y), new Vector2(300, 44), 30, Ink, TextAlign.Left).GetComponent<TextLabel>()!.Shadow = false;

    private static TextLabel Toggle(Entity panel, string name, string caption, float y, float width, ComfortPanel c, Action<ComfortPanel> press)
    {
        Row(panel, name + "Label", caption, y);
        // The centre moves with the width so that the left edge stays at x = 15: width 150 gives
        // centre 90, width 230 gives 130.
        var toggle = Button(panel, name, "", new Vector2(0.5f, 0.5f), new Vector2(90 + width / 2 - 75, y), new Vector2(width, 58));
        var state = Fill(toggle.Entity, "State");
        var label = Label(state, "Off", 26, Ink);
        label.Shadow = false;
        toggle.Bind(c, press);
        return label;
    }

    private static Image Swatch(Entity parent, string name, string sprite, Vector2 pos)
    {
        var e = Node(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(28, 28));
        return Picture(e, sprite, SidePalette.Standard.Player, aspect: true);
    }
}
