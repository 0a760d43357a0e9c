using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Modes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// A battle with no waves, for watching the battle at work: keys field units on either side.
/// 1–4 field the player's slots, 5–9 field enemies (raider, grunt, archer, knight, warlord),
/// S strikes, B bombs, H heals, L raises the tower level, P pauses.
/// </summary>
public static class SandboxScene
{
    public static readonly string[] EnemyKeys = { "EvilRaider", "EvilGrunt", "EvilArcher", "EvilKnight", "EvilWarlord" };

    public static LevelData Level { get; } = new(
        "sandbox", 0, "Sandbox", 600, 600, 3, 1f, "meadow",
        Enumerable.Range(0, LevelData.WaveCount).Select(_ => new WaveData(0, Array.Empty<string>())).ToList());

    /// <param name="demo">when true the sandbox fields both sides by itself on a fixed schedule</param>
    public static BattleHandles Build(Scene scene, GameContent content, bool demo = false)
    {
        var parts = BattleScene.Build(scene, Level, content.Catalogue, keys: false);
        var controls = scene.Add(new Entity("SandboxControls"));
        controls.AddComponent(new SandboxControls { Parts = parts, Catalogue = content.Catalogue, AutoSchedule = demo });
        // No waves come here: the keys' line takes the wave counter's place, on the same dark plate.
        parts.Hud.FindChild("Waves")?.SetActive(false);
        var plate = Node(parts.Hud, "HelpPlate", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(790, 34));
        Picture(plate, null, new ColorRgba(0.1f, 0.07f, 0.05f, 0.7f));
        Text(plate, "Help", "1–4 your units · 5–9 enemies · S strike · B bomb · H heal · L level · P pause",
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(770, 30), 19, Cream);
        return parts;
    }
}
