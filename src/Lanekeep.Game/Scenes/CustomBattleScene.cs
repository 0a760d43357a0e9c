using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The battle of a player's own level file: a campaign battle on the file's towers, income and waves,
/// that writes no level key and pays no diamonds; its best time is kept by the file's name.
/// </summary>
public static class CustomBattleScene
{
    public const string Name = "Custom";

    /// <summary>The chosen file's battle; with none chosen (the scene named on its own), a note that sends the player to the map's Custom page.</summary>
    public static void BuildChosen(Scene scene, CustomLevelChoice choice, GameContent content)
    {
        if (choice.Level is null) PlaceholderScene.Build(scene, "Custom levels", "No level file is chosen: pick one on the level map's Custom page.");
        else Build(scene, choice, content);
    }

    public static BattleHandles Build(Scene scene, CustomLevelChoice choice, GameContent content)
    {
        var level = choice.Level ?? throw new LevelDataException("(custom level)", "(file)", "no custom level file was chosen");
        var parts = BattleScene.Build(scene, CustomLevelChoice.AsBattle(level), content.Catalogue);
        foreach (var root in scene.Roots)
        {
            if (root.GetComponent<BattleReport>() is { } report) report.CustomFile = choice.FileName;
            if (root.GetComponent<ReplayRecorder>() is { } recorder)
            {
                recorder.Mode = CustomLevelChoice.Mode;
                recorder.Date = choice.FileName;
            }
        }
        return parts;
    }
}
