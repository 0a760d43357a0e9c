using Lanekeep.Engine.Core;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Features.CustomLevels;

/// <summary>
/// The custom level to play next, kept with the world's services from the map's press (or the
/// command line) to the battle scene, and the map's page to come back to.
/// </summary>
public sealed class CustomLevelChoice
{
    /// <summary>The level index a custom battle carries: past the campaign's, so it writes no level key and pays no diamonds.</summary>
    public const int LevelIndex = 203;

    /// <summary>The mode a custom battle's replay is kept under; its file name is kept as the replay's date field.</summary>
    public const string Mode = "custom";

    public LevelData? Level { get; set; }

    /// <summary>The file's name in the levels folder; the key of its best time.</summary>
    public string FileName { get; set; } = "";

    /// <summary>Set when a custom battle is left: the map opens on its Custom page, on this page of files.</summary>
    public int? ReturnToPage { get; set; }

    public static CustomLevelChoice Of(World world)
    {
        var choice = world.Services.Get<CustomLevelChoice>();
        if (choice is null) world.Services.Set(choice = new CustomLevelChoice());
        return choice;
    }

    /// <summary>The file's level as a custom battle plays it: its own index is only the file's, the battle's is <see cref="LevelIndex"/>.</summary>
    public static LevelData AsBattle(LevelData level) => level with { LevelIndex = LevelIndex };
}
