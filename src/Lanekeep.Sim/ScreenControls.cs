using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Sim;

/// <summary>A button on screen and the point a press on it lands at.</summary>
public readonly record struct ScreenControl(Button Button, System.Numerics.Vector2 At)
{
    public string Name => Button.Entity.Name;
}

/// <summary>The buttons a player sees: those a press reaches now, and those that refuse it (locked, cooling down).</summary>
public static class ScreenControls
{
    /// <summary>Buttons whose centre a press reaches, and which take it.</summary>
    public static List<ScreenControl> Pressable(World world) =>
        Shown(world).Where(c => world.Ui.HitTest(c.At) == c.Button).ToList();

    /// <summary>Buttons shown that refuse a press: switched on but not interactable (locked, cooling down, held by a lesson).</summary>
    public static List<ScreenControl> Refusing(World world) =>
        Shown(world).Where(c => !c.Button.Interactable).ToList();

    /// <summary>Buttons shown whose entity bears one of <paramref name="names"/>, pressable or not.</summary>
    public static List<ScreenControl> Named(World world, IReadOnlyCollection<string> names) =>
        Shown(world, b => names.Contains(b.Entity.Name)).ToList();

    private static IEnumerable<ScreenControl> Shown(World world, Func<Button, bool>? which = null)
    {
        foreach (var button in world.FindComponents<Button>())
        {
            if (!button.IsActiveAndEnabled || (which is not null && !which(button))) continue;
            if (world.Ui.BoxOf(button.Entity) is UiBox box && box.W > 0 && box.H > 0) yield return new ScreenControl(button, box.Center);
        }
    }
}
