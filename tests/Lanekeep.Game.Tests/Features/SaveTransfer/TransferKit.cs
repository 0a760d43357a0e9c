using System.Text;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.SaveTransfer;

namespace Lanekeep.Game.Tests.Features.SaveTransfer;

/// <summary>A player's data folder and settings file in a temp folder, with a store on disk, for the transfer tests.</summary>
internal sealed class PlayerHome : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("lanekeep-transfer-").FullName;
    public string Data => Path.Combine(Root, "data");
    public string SettingsFile => Path.Combine(Root, "config", "settings.json");
    public TransferPlaces Places => new(Data, SettingsFile);
    public DebugLog Log { get; } = new();
    public SqlitePreferenceStore? Store { get; private set; }

    public PlayerHome()
    {
        Directory.CreateDirectory(Data);
        Reopen();
    }

    public ProgressTransfer Transfer => new(Places, Path.Combine(Root, "exports"));

    /// <summary>Closes the store and opens it again from its file, as the next start would.</summary>
    public SqlitePreferenceStore Reopen()
    {
        Store?.Dispose();
        Store = new SqlitePreferenceStore(Path.Combine(Data, GameStorage.StoreFileName), Log);
        return Store;
    }

    public void Put(string place, string text)
    {
        string path = ProgressParts.PathOf(place, Places)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>Every file of the home (store, records, replays, boards, settings, backups) with its bytes.</summary>
    public SortedDictionary<string, byte[]> Snapshot()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[s.Length];
            s.ReadExactly(bytes);
            files[Path.GetRelativePath(Root, f)] = bytes;
        }
        return files;
    }

    public void Dispose()
    {
        Store?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A sound replay file of a level, told apart by its seed.</summary>
    public static string Replay(int level, int seed, string? mode = null, string? date = null) => new BattleReplay
    {
        Version = GameVersion.Current, Scene = "Level" + level, Level = level, Seed = seed, Mode = mode, Date = date,
        FrameMicros = 20_000, FixedStepMicros = 20_000, EndAt = 1_000_000,
        Inputs = { new ReplayInput(40_000, ReplayInput.Press, "Card1") },
    }.ToFileText();

    public static readonly DateTimeOffset Now = new(2027, 1, 2, 21, 49, 0, TimeSpan.Zero);
}
