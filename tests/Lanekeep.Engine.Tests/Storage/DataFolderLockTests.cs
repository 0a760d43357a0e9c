using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>Two games on one data folder would each save from their own copy and undo the other's purchases.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Every file but the lock itself (which its holder keeps from being read) with its bytes.</summary>
    private Dictionary<string, string> Everything() =>
        Directory.GetFiles(_folder.Path).Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    [Fact]
    public void A_second_game_on_the_folder_opens_nothing_in_it_and_says_why_until_the_first_ends()
    {
        using (var first = GameStorage.Open(_folder.Path, console: false))
        {
            first.Prefs.SetFloat("SaveAllDiamond", 6);
            first.Prefs.Flush();
            first.Log.Write("the first game's line");
            first.Log.Flush();
            var before = Everything();

            using (var second = GameStorage.Open(_folder.Path, console: false))
            {
                Assert.True(second.AnotherGameRunning);
                Assert.Equal(GameStorage.AnotherGameLine, second.NotSaving);
                Assert.IsNotType<SqlitePreferenceStore>(second.Prefs);
                Assert.False(second.Prefs.HasKey("SaveAllDiamond"));
                second.Prefs.SetFloat("SaveAllDiamond", 4);
                second.Prefs.Flush();
                second.Log.Write("the second game's line");
            }

            // Neither the store nor the first game's log was touched (the log was not set aside for a new one).
            Assert.Equal(before, Everything());
            Assert.False(first.AnotherGameRunning);
        }

        using var third = GameStorage.Open(_folder.Path, console: false);
        Assert.False(third.AnotherGameRunning);
        Assert.Equal(6f, third.Prefs.GetFloat("SaveAllDiamond"));
    }
}
