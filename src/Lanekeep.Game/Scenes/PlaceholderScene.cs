/*
 * Builds a simple screen with a title, one line of text and the diamond balance, whose Back button
 * loads the main menu through a ButtonManager.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Progress;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>A screen still to come: its name, one line about it, and the way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string title, string line)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, Backdrop.Meadow);
        var ui = Canvas(scene, "Screen", 10);
        // The title, line and button go on the inner panel returned through the out parameter, so
        // their positions are measured from its edges, not the screen's.
        DimmedPanel(ui, "Holder", new Vector2(700, 360), out var panel);
        Text(panel, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(600, 80), 56, Gold);
        Text(panel, "Line", line, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(620, 80), 26, Cream);
        var links = scene.Add(new Entity("Navigation")).AddComponent(new ButtonManager());
        var back = Button(panel, "Back", "Back", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(220, 74), 30);
        back.Bind(links, g => g.LoadLevel(GameScenes.MainMenu));
        MenuLayout.Diamonds(ui);
    }
}
