/*
 * Builds a scene with one panel that says why the game cannot start here and offers Quit as its
 * one button. Register stores Build under SceneName in the world's scene registry, so it has to
 * run before a scene is asked for by that name.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Scenes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Modes;

/// <summary>What a second window shows when another game already has the data folder: why, and the way out.</summary>
public static class AlreadyRunningScreen
{
    public const string SceneName = "AlreadyRunning";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        MakeClickSounds(scene);
        Backdrop.Build(scene, Backdrop.Meadow);
        var ui = Canvas(scene, "Screen", 10);
        DimmedPanel(ui, "Holder", new Vector2(760, 380), out var panel);
        Text(panel, "Title", "Already running", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(680, 80), 52, Gold);
        Text(panel, "Line", GameStorage.AnotherGameLine, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(680, 150), 26, Ink);
        var quit = Button(panel, "Quit", "Quit", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(220, 74), 30);
        // The component goes on the button's own entity and must exist before Bind, which ties the
        // click to its Quit.
        var quitter = quit.Entity.AddComponent(new MenuQuit());
        quit.Bind(quitter, q => q.Quit());
    }
}
