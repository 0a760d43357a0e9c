using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Progress;

/// <summary>
/// The roster of owned and shop-open unit and tower names. Saving and loading keep nothing:
/// they only log, and loading always returns no record (so the spawner treats every catalogue entry as owned).
/// </summary>
public sealed class SaveAndLoad
{
    public List<int> _levels = new();
    public List<string> _playerMobs = new();
    public List<string> _openShopMobs = new();
    public int TowerLevel;
    public List<string> _playerTowers = new();
    public List<string> _openShopTowers = new();
    public int Coins;

    public void setPlayerMobs(string name) { if (!_playerMobs.find(name)) _playerMobs.Add(name); }
    public string? getPlayerMobs(string name) => _playerMobs.find(name) ? name : null;
    public void setOpenShopMobs(string name) { if (!_openShopMobs.find(name)) _openShopMobs.Add(name); }
    public string? getOpenShopMobs(string name) => _openShopMobs.find(name) ? name : null;
    public void setPlayerTowers(string name) { if (!_playerTowers.find(name)) _playerTowers.Add(name); }
    public string? getPlayerTowers(string name) => _playerTowers.find(name) ? name : null;
    public void setOpenShopTowers(string name) { if (!_openShopTowers.find(name)) _openShopTowers.Add(name); }
    public string? getOpenSHopTowers(string name) => _openShopTowers.find(name) ? name : null;

    /// <summary>Writes where a save would go and that it happened; stores nothing.</summary>
    public void SaveGame(World world, SaveAndLoad saveAndLoad)
    {
        world.Log.Write(DataFolderPath());
        world.Log.Write("Game Saved");
        _ = saveAndLoad;
    }

    /// <summary>Logs the roster file it would read and returns no record.</summary>
    public SaveAndLoad? LoadGame(World world)
    {
        if (world.Prefs.GetInt(PreferenceKeys.Restart) != 0)
        {
            world.Log.Write("No game saved!");
        }
        else
        {
            world.Log.Write(DataFolderPath() + "/gamesave.data");
            world.Log.Write("Game Loaded");
        }
        return null;
    }

    /// <summary>The data folder's path, worked out only: saving and loading create nothing.</summary>
    public static string DataFolderPath() => DataFolder.Resolve();
}
