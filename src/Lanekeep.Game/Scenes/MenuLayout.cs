using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.SoundRecipes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>Pieces the screens around the battles share: the diamond balance and the menu music.</summary>
public static class MenuLayout
{
    /// <summary>The diamond balance, top right: a framed panel with the diamond and the amount.</summary>
    public static Entity Diamonds(Entity ui)
    {
        var panel = Node(ui, "Diamonds", new Vector2(1, 1), new Vector2(-150, -46), new Vector2(260, 72));
        Picture(panel, "Ui/panel", fill: ImageFill.Sliced);
        var icon = Node(panel, "Icon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(50, 50));
        Picture(icon, "Ui/diamond", aspect: true);
        var label = Text(panel, "Amount", "0", new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(170, 56), 40, Cream, TextAlign.Left);
        label.AddComponent(new DiamondLabel());
        return panel;
    }

    /// <summary>Nothing else plays on the menus, so the music (a −20 LUFS clip) plays near its own level.</summary>
    public const float MenuMusicVolume = 0.8f;

    public static void Music(Scene scene)
    {
        var music = scene.Add(new Entity("Music"));
        music.AddComponent(new AudioSource { Clip = Clips.Music, Loop = true, PlayOnActivation = true, Volume = MenuMusicVolume });
    }
}
