/*
 * Saves and loads a roster with preferences held in memory, then checks that the log names
 * gamesave.data inside the data folder while that folder still does not exist on disk.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress;

public class DataFolderUseTests
{
    [Fact]
    public void Saving_and_loading_the_roster_name_the_data_folder_without_creating_it()
    {
        var world = new World(new MemoryPreferenceStore());
        string folder = SaveAndLoad.DataFolderPath();

        new SaveAndLoad().SaveGame(world, new SaveAndLoad());
        new SaveAndLoad().LoadGame(world);

        Assert.StartsWith(Path.GetTempPath(), folder); // the tests' data home, never the player's
        Assert.False(Directory.Exists(folder));
        Assert.Contains(folder + "/gamesave.data", world.Log.Lines);
    }
}
