using System.Globalization;

namespace Lanekeep.Game.Features.Replays;

/// <summary>Where the "Save replay" button puts its files: the replays folder in the data folder, one numbered file per save.</summary>
public sealed class ReplayShelf(string folder)
{
    public string Folder { get; } = folder;

    /// <summary>Saves the replay as "level3-001.lkreplay" (the next free number); the path written.</summary>
    public string Save(BattleReplay replay)
    {
        Directory.CreateDirectory(Folder);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(Folder, $"level{replay.Level.ToString(CultureInfo.InvariantCulture)}-{n.ToString("000", CultureInfo.InvariantCulture)}{BattleReplay.Extension}");
            if (File.Exists(path)) continue;
            replay.Save(path);
            return path;
        }
    }
}
