using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// The controller in the menus, for every scene alike: where the focus starts on a screen, and what B
/// does. B closes the panel on top (the menu's panels, a battle's panels and pause), else presses the
/// screen's way back, the first of <see cref="WaysBack"/> that a press would reach: on the map, the
/// card screen and the unit guide the way to the menu, in the shop its back button, over the menu
/// the quartermaster's close. Where none can be reached (a lesson, the main menu itself) B does nothing.
/// </summary>
public static class PadMenus
{
    public static readonly string[] WaysBack = { "Close", "Done", "Menu", "Back" };

    /// <summary>The controls a screen's focus starts on, the first one present winning; otherwise the next level to play, else the top left.</summary>
    public static readonly string[] FirstFocus = { "Resume", "LevelMap", "Slot1", "TabHuman", "MusicDown" };

    public static void Install(World world)
    {
        world.Focus.ChooseFirst = ChooseFirst;
        world.Focus.BackPressed = () => Back(world);
    }

    public static void Back(World world)
    {
        foreach (var keys in world.FindComponents<BattleKeys>())
        {
            keys.Back();
            return;
        }
        foreach (var menu in world.FindComponents<MenuKeys>())
            if (menu.CloseTop()) return;
        var pressable = world.Focus.Pressable();
        foreach (var name in WaysBack)
            foreach (var button in pressable)
                if (button.Entity.Name == name && world.Ui.BoxOf(button.Entity) is UiBox box)
                {
                    world.Ui.Tap(box.Center);
                    return;
                }
    }

    public static Button? ChooseFirst(IReadOnlyList<Button> buttons)
    {
        foreach (var name in FirstFocus)
            foreach (var b in buttons)
                if (b.Entity.Name == name) return b;
        // The level map: the furthest level open is the one to play.
        Button? level = null;
        int best = 0;
        foreach (var b in buttons)
            if (LevelNumber(b.Entity.Name) is int n && n > best) (level, best) = (b, n);
        return level;
    }

    private static int? LevelNumber(string name) =>
        name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
}
